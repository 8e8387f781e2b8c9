using Kestra.Game.Generic.Events;

namespace Kestra.Game.Ball;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class BallEvents
{
    public static readonly BusEvent<ShotRecord> PlayerFlick = new(GameEvent.PlayerFlick);
    public static readonly BusEvent<ShotRecord> BallShotStart = new(GameEvent.BallShotStart);
    public static readonly BusEvent<ShotRecord> BossShotStart = new(GameEvent.BossShotStart);
    public static readonly BusEvent<ShotTaken> BallShoot = new(GameEvent.BallShoot);
    public static readonly BusEvent<Spawned<K_BallRigidbody>> RigidbodyBallSpawn = new(GameEvent.RigidbodyBallSpawn);
}
