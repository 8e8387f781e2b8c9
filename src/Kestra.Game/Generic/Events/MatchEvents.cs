/*
 * Offers the payload-free events of the match as static fields, each wrapping the GameEvent value
 * of the same name. A sender and a listener meet by using the same field, and the field's type
 * shows at compile time that there is no record to read. Whatever a listener wants to know beyond
 * the fact that the event happened it has to look up elsewhere. The fields are shared by the whole
 * process and independent of one another, so they may be reordered freely.
 */
namespace Kestra.Game.Generic.Events;

/// <summary>
/// The events of the match bus that carry nothing, declared once. An event that carries a record is declared
/// beside its record, in the events class of that folder (<c>BallEvents</c>, <c>PlayerEvents</c>, ...); a test checks
/// that each <see cref="GameEvent"/> is declared exactly once.
/// </summary>
public static class MatchEvents
{
    public static readonly BusEvent LevelStart = new(GameEvent.LevelStart);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent LevelEnd = new(GameEvent.LevelEnd);
    /// <summary>
    /// TimeStart and TimeUp are two separate ids that nothing here pairs, and neither tells how
    /// much time there is.
    /// </summary>
    public static readonly BusEvent TimeStart = new(GameEvent.TimeStart);
    public static readonly BusEvent TimeUp = new(GameEvent.TimeUp);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent LevelLoaded = new(GameEvent.LevelLoaded);
    /// <summary>
    /// Start and completion of the fade are separate events; work that must wait for the fade to
    /// finish belongs on FadeOutComplete.
    /// </summary>
    public static readonly BusEvent FadeOutStarted = new(GameEvent.FadeOutStarted);
    public static readonly BusEvent FadeOutComplete = new(GameEvent.FadeOutComplete);
    public static readonly BusEvent QuitGameRequest = new(GameEvent.QuitGameRequest);
    public static readonly BusEvent LevelLoadingComplete = new(GameEvent.LevelLoadingComplete);
    public static readonly BusEvent ShakeDevice = new(GameEvent.ShakeDevice);
    public static readonly BusEvent AutoVictory = new(GameEvent.AutoVictory);
    public static readonly BusEvent ChallengeFailed = new(GameEvent.ChallengeFailed);
    public static readonly BusEvent NetworkConnectStart = new(GameEvent.NetworkConnectStart);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent JoinedLobby = new(GameEvent.JoinedLobby);
    /// <summary>
    /// Carries no cause, so a listener can tell only that joining failed, not why.
    /// </summary>
    public static readonly BusEvent NetworkJoinError = new(GameEvent.NetworkJoinError);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent MatchTimeOut = new(GameEvent.MatchTimeOut);
    /// <summary>Sent by nobody in this game, so it carries nothing.</summary>
    public static readonly BusEvent LootWon = new(GameEvent.LootWon);
    /// <summary>
    /// Neither CoinsWon nor CoinsUpdated holds an amount; a listener that shows a figure has to
    /// read it from where the coins are kept.
    /// </summary>
    public static readonly BusEvent CoinsWon = new(GameEvent.CoinsWon);
    public static readonly BusEvent CoinsUpdated = new(GameEvent.CoinsUpdated);
    /// <summary>
    /// Names neither the statistic nor the step, as there is no record to hold them.
    /// </summary>
    public static readonly BusEvent StatIncrement = new(GameEvent.StatIncrement);
    public static readonly BusEvent TrainingReset = new(GameEvent.TrainingReset);
    public static readonly BusEvent SaveStateLoaded = new(GameEvent.SaveStateLoaded);
    /// <summary>Sent by nobody in this game.</summary>
    public static readonly BusEvent CampaignSaveLoaded = new(GameEvent.CampaignSaveLoaded);
    public static readonly BusEvent EnemyDefeatDone = new(GameEvent.EnemyDefeatDone);
    public static readonly BusEvent BallShootEnd = new(GameEvent.BallShootEnd);
    public static readonly BusEvent BallBounce = new(GameEvent.BallBounce);
    public static readonly BusEvent EmptyTouchStart = new(GameEvent.EmptyTouchStart);
    public static readonly BusEvent EmptyTouchEnd = new(GameEvent.EmptyTouchEnd);
    /// <summary>
    /// BallLoose and BallUnloose report the two changes of one state. A listener that needs the
    /// current state has to take both and keep its own flag.
    /// </summary>
    public static readonly BusEvent BallLoose = new(GameEvent.BallLoose);
    public static readonly BusEvent BallUnloose = new(GameEvent.BallUnloose);
    public static readonly BusEvent PowerShotSuccess = new(GameEvent.PowerShotSuccess);
    /// <summary>
    /// Does not say which player died.
    /// </summary>
    public static readonly BusEvent PlayerDeath = new(GameEvent.PlayerDeath);
    public static readonly BusEvent GoalBlock = new(GameEvent.GoalBlock);
    public static readonly BusEvent GoalMiss = new(GameEvent.GoalMiss);
    public static readonly BusEvent GoalTouchStart = new(GameEvent.GoalTouchStart);
    public static readonly BusEvent GoalTouchEnd = new(GameEvent.GoalTouchEnd);
    /// <summary>
    /// A third event beside the start and end of a goal touch; it carries neither the limit nor the
    /// time reached.
    /// </summary>
    public static readonly BusEvent GoalTouchExceedTime = new(GameEvent.GoalTouchExceedTime);
    public static readonly BusEvent BallReachedGenzoRange = new(GameEvent.BallReachedGenzoRange);
    public static readonly BusEvent GenzoSaveAnimationComplete = new(GameEvent.GenzoSaveAnimationComplete);
    public static readonly BusEvent GenzoShoot = new(GameEvent.GenzoShoot);
    public static readonly BusEvent RocketStart = new(GameEvent.RocketStart);
    public static readonly BusEvent BossIntroSkipped = new(GameEvent.BossIntroSkipped);
    public static readonly BusEvent BossAttackFinished = new(GameEvent.BossAttackFinished);
    public static readonly BusEvent BossStart = new(GameEvent.BossStart);
    public static readonly BusEvent BossBallDestroyed = new(GameEvent.BossBallDestroyed);
    /// <summary>
    /// Phase2 stands before Phase1 without effect, since each field takes its id from the GameEvent
    /// name and not from its position.
    /// </summary>
    public static readonly BusEvent Phase2 = new(GameEvent.Phase2);
    public static readonly BusEvent BomblingBoom = new(GameEvent.BomblingBoom);
    public static readonly BusEvent Phase1 = new(GameEvent.Phase1);
    public static readonly BusEvent BossDefeated = new(GameEvent.BossDefeated);
}
