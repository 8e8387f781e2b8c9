using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Tests.Player;

/// <summary>
/// An offline match with two players made from the real template, a ball and a recorder of bus events. No pitch
/// and no HUD: tests drive the players' operations and frames directly.
/// </summary>
sealed class PlayerFixture : IDisposable
{
    public readonly World World;
    readonly World.Scope _scope;
    public readonly K_GameManager.GameInstance Match;
    public readonly K_PlayerController P0, P1;
    public readonly K_BallRigidbody Ball;
    public readonly List<(GameEvent Event, int Int)> Sent = [];
    public readonly StaminaBarProbe Bar0 = new();

    public PlayerFixture(bool aiOpponent = true, bool presents = true)
    {
        World = GameContent.CreateWorld(new WorldOptions { Seed = 7, Presents = presents });
        _scope = World.Enter();
        Grid.NetworkManager.OfflineMode = true;
        World.Step(); // the managers start and make their fresh match
        Grid.GameManager.InputEnabled = true;
        Match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
        foreach (var e in Recorded) Match.EventManager.RegisterListener(e, d => Sent.Add((d.GameEvent, d.GetInt(-1))));
        Ball = World.Instantiate("Ball_Rigidbody", new Vector3(0, 0.3f, 5), Quaternion.Identity).GetComponent<K_BallRigidbody>()!;
        Match.Ball = Ball;
        P0 = Spawn(new Vector3(-5, 0, -8));
        P1 = Spawn(new Vector3(5, 0, -8));
        Match.Players[0] = P0;
        Match.Players[1] = P1;
        P0.Init(false);
        P1.PlayerID = 1;
        P1.Init(aiOpponent);
        P1.AIController?.StopThinking();   // tests drive the opponent by hand
        P0.StaminaBar = Bar0;
        World.Step();
        Sent.Clear();
    }

    static readonly GameEvent[] Recorded =
    [
        GameEvent.PlayerGainBall, GameEvent.PlayerLoseBall, GameEvent.PlayerJump, GameEvent.PlayerJumpEnd, GameEvent.PlayerSlide,
        GameEvent.PlayerSlideEnd, GameEvent.BallShotStart, GameEvent.BallStolen, GameEvent.PlayerHit, GameEvent.GearBarf,
        GameEvent.ChallengeFailed, GameEvent.PlayerFlick,
    ];

    K_PlayerController Spawn(Vector3 at) =>
        World.Instantiate(GameContent.PlayerTemplateName, at, Quaternion.Identity).GetComponent<K_PlayerController>()!;

    public static Animator AnimatorOf(K_PlayerController p) => p.GetComponent<Animator>()!;
    public static string State(K_PlayerController p) => AnimatorOf(p).GetCurrentState(0).Name;

    public bool WasSent(GameEvent e, int id) => Sent.Contains((e, id));

    /// <summary>Gives the ball to a player as a pick-up does.</summary>
    public void GiveBall(K_PlayerController p)
    {
        Ball.IsLoose = true;
        Ball.PickUp(p.PlayerID);
    }

    public void Frames(int n) => World.RunFrames(n);

    /// <summary>The pitch's coin pool, which spilled coins come from.</summary>
    public K_CoinPool AddCoinPool() =>
        World.Instantiate(GameContent.CoinPoolTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<K_CoinPool>()!;

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}

/// <summary>Counts the stamina bar's flashes.</summary>
sealed class StaminaBarProbe : IStaminaBar
{
    public int Flashes;
    public void HighlightRed() => Flashes++;
}
