using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Shop;
using Kestra.Game.Training;

namespace Kestra.Game.Generic.Events;

// The flow of a match and of the screens around it: loading, clock, score, connection, shop, training and profile.
public static partial class MatchEvents
{
    // ---- a match's course ----
    public static readonly BusEvent LevelStart = new(GameEvent.LevelStart);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent LevelEnd = new(GameEvent.LevelEnd);
    public static readonly BusEvent TimeStart = new(GameEvent.TimeStart);
    public static readonly BusEvent TimeUp = new(GameEvent.TimeUp);
    public static readonly BusEvent<GoalScored> ScoreChanged = new(GameEvent.ScoreChanged);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent LevelLoaded = new(GameEvent.LevelLoaded);
    public static readonly BusEvent FadeOutStarted = new(GameEvent.FadeOutStarted);
    public static readonly BusEvent FadeOutComplete = new(GameEvent.FadeOutComplete);
    public static readonly BusEvent QuitGameRequest = new(GameEvent.QuitGameRequest);
    public static readonly BusEvent<DecalPopped> DecalPop = new(GameEvent.DecalPop);
    public static readonly BusEvent<PitchLoadProgress> LoadingProgress = new(GameEvent.LoadingProgress);
    public static readonly BusEvent LevelLoadingComplete = new(GameEvent.LevelLoadingComplete);
    public static readonly BusEvent ShakeDevice = new(GameEvent.ShakeDevice);
    public static readonly BusEvent AutoVictory = new(GameEvent.AutoVictory);
    public static readonly BusEvent ChallengeFailed = new(GameEvent.ChallengeFailed);

    // ---- connection ----
    public static readonly BusEvent NetworkConnectStart = new(GameEvent.NetworkConnectStart);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent JoinedLobby = new(GameEvent.JoinedLobby);
    public static readonly BusEvent NetworkJoinError = new(GameEvent.NetworkJoinError);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent MatchTimeOut = new(GameEvent.MatchTimeOut);

    // ---- shop, customisation, prizes and stats ----
    public static readonly BusEvent<PurchaseOffer> PurchaseConfirmation = new(GameEvent.PurchaseConfirmation);
    public static readonly BusEvent<ItemPurchased> PurchaseConfirmed = new(GameEvent.PurchaseConfirmed);
    public static readonly BusEvent<CustomizationChoice> CustomizationOptionChanged = new(GameEvent.CustomizationOptionChanged);
    /// <summary>Sent by nobody in this game, so it carries nothing.</summary>
    public static readonly BusEvent LootWon = new(GameEvent.LootWon);
    public static readonly BusEvent CoinsWon = new(GameEvent.CoinsWon);
    public static readonly BusEvent CoinsUpdated = new(GameEvent.CoinsUpdated);
    public static readonly BusEvent StatIncrement = new(GameEvent.StatIncrement);

    // ---- training ----
    public static readonly BusEvent<DrillTap> TrainingTap = new(GameEvent.TrainingTap);
    public static readonly BusEvent<DrillStart> TrainingStart = new(GameEvent.TrainingStart);
    public static readonly BusEvent<DrillResult> TrainingEnd = new(GameEvent.TrainingEnd);
    public static readonly BusEvent<DrillFlick> TrainingFlick = new(GameEvent.TrainingFlick);
    public static readonly BusEvent TrainingReset = new(GameEvent.TrainingReset);

    // ---- profile and campaign ----
    public static readonly BusEvent SaveStateLoaded = new(GameEvent.SaveStateLoaded);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent CampaignSaveLoaded = new(GameEvent.CampaignSaveLoaded);
    public static readonly BusEvent EnemyDefeatDone = new(GameEvent.EnemyDefeatDone);
}
