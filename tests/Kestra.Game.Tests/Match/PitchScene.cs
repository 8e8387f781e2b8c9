using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Match;

/// <summary>
/// An offline match on the game's own pitch, on a virtual clock: the pitch built from its placement table, the
/// ball, the keeper and two footballers from the game's templates, with the match running.
/// </summary>
sealed class PitchScene : IDisposable
{
    public readonly World World;
    readonly World.Scope _scope;
    public readonly K_PlayingField Pitch;
    public readonly K_BallRigidbody Ball;
    public readonly K_Genzo Genzo;
    public readonly K_PlayerController[] Players = new K_PlayerController[2];

    public PitchScene(int seed = 7, bool players = true, bool presents = true, Action<K_PlayingField>? building = null)
    {
        World = GameContent.CreateWorld(new WorldOptions { Seed = seed, Presents = presents });
        _scope = World.Enter();
        Grid.NetworkManager.OfflineMode = true;
        World.Step();
        var match = Match;
        Pitch = World.Instantiate(GameContent.PitchTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        match.PlayingField = Pitch;
        Pitch.GameID = 0;
        bool built = false;
        match.EventManager.RegisterListener(GameEvent.LevelLoadingComplete, _ => built = true);
        Pitch.GenerateField();
        // A test that looks at the pitch while it is built is shown it after each frame of the build.
        if (building is null) Assert.True(World.RunUntil(() => built, 20), "the pitch was not built");
        else
        {
            for (int i = 0; i < 20 && !built; i++) { World.Step(); building(Pitch); }
            Assert.True(built, "the pitch was not built");
        }
        float y = Ground;
        Ball = World.Instantiate(GameContent.BallTemplate, new Vector3(0, y + 5, 0), Quaternion.Identity).GetComponent<K_BallRigidbody>()!;
        match.Ball = Ball;
        Genzo = World.Instantiate(GameContent.GenzoTemplate, PitchLayout.GenzoPosition + new Vector3(0, y, 0), Quaternion.Identity).GetComponent<K_Genzo>()!;
        match.Genzo = Genzo;
        if (players)
        {
            for (int i = 0; i < 2; i++)
            {
                var at = new Vector3(i == 0 ? -5 : 5, y, -8);
                var p = World.Instantiate(GameContent.PlayerTemplateName, at, Quaternion.Identity).GetComponent<K_PlayerController>()!;
                p.PlayerID = i;
                p.Stamina = 100;
                if (p.Ball is { } attached) attached.Player = p;
                match.Players[i] = p;
                Players[i] = p;
            }
        }
        World.Step();
        match.GameIsRunning = true;
        Grid.GameManager.InputEnabled = true;
    }

    public K_GameManager.GameInstance Match => Grid.GameManager.CurrentInstance;
    public EventManager Bus => Match.EventManager;
    public float Ground => Pitch.Transform.Position.Y;
    public K_GenzoAnimation Keeper => Genzo.GenzoAnimation!;
    public Animator KeeperAnimator => Keeper.Animator!;
    public GameRandom Random => World.Random;

    /// <summary>Counts the sends of a bus event from now on.</summary>
    public Func<int> Count(GameEvent e)
    {
        int n = 0;
        Bus.RegisterListener(e, _ => n++);
        return () => n;
    }

    /// <summary>Gives the ball to a player, as a pick-up does.</summary>
    public void GiveBall(int player)
    {
        Ball.EnableAndRelease();
        Ball.PickUp(player);
    }

    /// <summary>
    /// What the flick area sends offline: the keeper decides from the angle and aim, the shooter gets its record,
    /// then the flick goes on the bus. The draws are scripted: the aim offset (two unit values) and the keeper's roll.
    /// </summary>
    public void Flick(int id, float angle, float aim, float offsetX, float offsetY, float roll)
    {
        var player = Players[id];
        var data = new EventData();
        data.AddInt(nameof(EventKeys.PlayerID), id);
        data.AddFloat(nameof(EventKeys.FlickAngle), angle);
        data.AddVector3(nameof(EventKeys.GoalShotPosition), GoalArea.GetPositionAtAngle(angle));
        data.AddFloat(nameof(EventKeys.ShotPrecision), player.ActualAccuracy);
        data.AddFloat(nameof(EventKeys.AimPercent), aim);
        Random.Script(offsetX, offsetY, roll);
        Genzo.CalculateShotData(id, angle, aim);
        player.SetShotData(id, angle, player.ActualAccuracy, aim);
        Bus.SendEvent(GameEvent.PlayerFlick, data);
    }

    public K_GoalArea GoalArea => Pitch.GetComponentInChildren<K_GoalArea>()!;

    public void Seconds(float seconds) => World.RunFrames((int)MathF.Round(seconds / 0.02f));

    public bool Logged(string text) => World.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
