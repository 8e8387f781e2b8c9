using System.Globalization;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// One side's match statistics: goals, shots, coins, power-ups, steals, slides, jumps, hits and the possession
/// share. The local side also judges the less-possession challenge at time-up.
/// </summary>
public sealed class K_StatisticsTracking : Component
{
    MatchLink _link;

    const float PossessionLimit = 50;

    public bool OwnerPlayer;
    public int Goals, Shots, Coins, Powerups, Steals, Slides, Jumps, AttackHits;
    public float Possession;
    public Text? txt_coin, txt_coins_Arabic;

    bool _possessionChecked;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Enabled = false; return; }
        // The coin labels are written from characters: room for any count, made with them.
        txt_coin?.Reserve(CountWidth);
        txt_coins_Arabic?.Reserve(CountWidth);
    }

    const int CountWidth = 11;

    protected override void OnStart()
    {
        _link.Take(this);
        var match = _link.MatchOrLocal;
        var bus = match.EventManager;
        bus.Listen(KeeperEvents.GoalSuccess, goal => { if (Mine(goal.PlayerID)) Goals++; });
        bus.Listen(BallEvents.BallShotStart, shot => { if (Mine(shot.PlayerID)) Shots++; });
        bus.Listen(PowerUpEvents.GearPickup, OnCoinPickup);
        bus.Listen(PowerUpEvents.PowerUpPickup, pick => { if (Mine(pick.PlayerID)) Powerups++; });
        bus.Listen(PlayerEvents.BallStolen, steal => { if (Mine(steal.PlayerID)) Steals++; });
        bus.Listen(PlayerEvents.PlayerSlide, slide => { if (Mine(slide.PlayerID)) Slides++; });
        bus.Listen(PlayerEvents.PlayerJump, jump => { if (Mine(jump.PlayerID)) Jumps++; });
        bus.Listen(PlayerEvents.PlayerHit, hit => { if (Mine(hit.PlayerID)) AttackHits++; });
        if (JudgesLessPossession(match)) bus.Listen(MatchEvents.TimeUp, () => CheckLessPossession());
    }

    bool Mine(int playerID) => HudSide.Belongs(OwnerPlayer, playerID, _link.Network.PlayerIndex);

    void OnCoinPickup(CoinPickup pickup)
    {
        if (!Mine(pickup.PlayerID)) return;
        Coins += pickup.Count;
        Span<char> text = stackalloc char[CountWidth];
        Coins.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        txt_coin?.SetContent(text[..length]);
        txt_coins_Arabic?.SetContent(text[..length]);
    }

    bool JudgesLessPossession(K_GameManager.GameInstance match)
        => OwnerPlayer && match.MatchType == MatchType.Challenge && match.ChallengeType == ChallengeType.LessBallPossession;

    protected override void OnFrame()
    {
        if (Enabled) Possession = Share(_link.MatchOrLocal, OwnerPlayer, _link.Network.PlayerIndex);
    }

    /// <summary>The side's share of the time the ball was held, in whole percent; 0 before anyone held it.</summary>
    public static float Share(K_GameManager.GameInstance match, bool ownerPlayer) => Share(match, ownerPlayer, HudSide.LocalIndex);

    public static float Share(K_GameManager.GameInstance match, bool ownerPlayer, int localIndex)
    {
        float total = match.P1BallOwnership + match.P2BallOwnership;
        if (Math.Round(total, MidpointRounding.ToEven) == 0) return 0;
        float side = HudSide.Slot(ownerPlayer, localIndex) == 0 ? match.P1BallOwnership : match.P2BallOwnership;
        return (float)Math.Round(side / total * 100, MidpointRounding.ToEven);
    }

    /// <summary>
    /// In a less-possession challenge, more than half the possession at time-up fails it. Judged once, from the
    /// possession at that moment, whichever of this tracker and the end window hears time-up first.
    /// </summary>
    public void CheckLessPossession()
    {
        var match = _link.MatchOrLocal;
        if (_possessionChecked || !Enabled || !JudgesLessPossession(match)) return;
        _possessionChecked = true;
        Possession = Share(match, OwnerPlayer);
        if (Possession > PossessionLimit) match.EventManager.Send(MatchEvents.ChallengeFailed);
    }
}
