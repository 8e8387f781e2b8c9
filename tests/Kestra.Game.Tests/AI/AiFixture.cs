/*
 * Builds a small match in its own engine world so that AI tests can drive the opponent frame by
 * frame. The constructor enters the world, lets the managers start, puts its own match in place of
 * theirs and then wires players, ball and listener to it. A test normally calls Boot once, then
 * sends events or runs time and reads the recorded flicks. Dispose must follow, since the entered
 * world stays current until then.
 */
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.AI;

/// <summary>An offline match with a human, an AI opponent and a ball, without a pitch; flicks on the bus are recorded.</summary>
sealed class AiFixture : IDisposable
{
    public readonly World World = new();
    readonly World.Scope _scope;
    public readonly K_GameManager.GameInstance Match;
    public readonly K_PlayerController Human, Opponent;
    public readonly K_PlayerMovement Movement;
    public readonly K_AIController Ai;
    public readonly K_BallRigidbody Ball;
    public readonly List<(long Frame, EventData Data)> Flicks = [];

    public AiFixture(AIDifficulty difficulty = AIDifficulty.Easy)
    {
        _scope = World.Enter();
        Grid.NetworkManager.OfflineMode = true;
        Grid.GameManager.OfflineDifficulty = difficulty;
        World.Step();   // the managers start and make their own match first
        // Assigned only after the step, so the managers' own match cannot replace it; the players,
        // ball and flick listener below belong to this one.
        Match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);

        var human = new SceneObject("human") { Tag = "Player" };
        Human = human.AddComponent<K_PlayerController>();
        var opponent = new SceneObject("opponent") { Tag = "Player" };
        opponent.AddComponent<Rigidbody>().IsKinematic = true;
        Movement = opponent.AddComponent<K_PlayerMovement>();
        Opponent = opponent.AddComponent<K_PlayerController>();
        Ai = opponent.AddComponent<K_AIController>();
        Opponent.PlayerID = 1;
        Opponent.AIController = Ai;
        Opponent.PlayerMovement = Movement;
        Opponent.Stamina = 100;
        Match.Players[0] = Human;
        Match.Players[1] = Opponent;
        Ball = new SceneObject("ball").AddComponent<K_BallRigidbody>();
        Match.Ball = Ball;
        Match.EventManager.RegisterListener(GameEvent.PlayerFlick, d => Flicks.Add((World.Time.Frame, d)));
        Ai.StartThinking();
    }

    /// <summary>The first frame: the AI starts and idles; its next decision comes 2 s later.</summary>
    public AiFixture Boot()
    {
        // Fixed random values, set before the step that uses them, keep the first decision the
        // same in each run.
        World.Random.Script(1f, 1f);
        World.Step();
        return this;
    }

    public void Send(GameEvent e, EventData? data = null) => Match.EventManager.SendEvent(e, data);

    /// <summary>
    /// Rounds to whole frames of 0.02 s: 2 s runs 100 frames, and less than 0.01 s runs none.
    /// </summary>
    public void RunSeconds(float seconds) => World.RunFrames((int)MathF.Round(seconds / 0.02f));

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
