using Kestra.Game.Generic.Events;
using Kestra.Game.Goal;

namespace Kestra.Game.Genzo;

/// <summary>
/// The keeper's record of a shot at the goal (<see cref="GameEvent.GoalShot"/>): the goal tile the shot is aimed at,
/// the shooter, the shot's force and the aimed destination. The one place that knows the payload's keys; the goal
/// tiles rate the real shooter and force from it.
/// </summary>
/// <param name="Tile">The tile a ray from the ball towards the aim point meets.</param>
/// <param name="PlayerID">The shooter; <see cref="ShotRecord.NoPlayer"/> when the payload names nobody.</param>
/// <param name="KickForce">The strength the ball will fly with (<see cref="ShotSolver.Strength"/>); 0 when absent.</param>
/// <param name="BallPosition">The aimed destination.</param>
public readonly record struct GoalShotRecord(K_GoalTile? Tile, int PlayerID, float KickForce, Vector3 BallPosition) : IGameEventPayload<GoalShotRecord>
{
    const string PlayerIDKey = nameof(EventKeys.PlayerID);
    const string KickForceKey = nameof(EventKeys.KickForce);
    const string BallPositionKey = nameof(EventKeys.BallPosition);

    /// <summary>The shot is to be rated; a payload whose flag is clear rates 0.</summary>
    public bool Rated { get; init; } = true;

    public EventData ToEventData()
    {
        var d = new EventData((object?)Tile);
        d.SetInt(PlayerID);
        d.SetBool(Rated);
        d.AddInt(PlayerIDKey, PlayerID);
        d.AddFloat(KickForceKey, KickForce);
        d.AddVector3(BallPositionKey, BallPosition);
        return d;
    }

    /// <summary>
    /// The record of a payload. A payload without the keyed shooter or force (built elsewhere) is player 0's shot
    /// with force 0; the default whole number repeats the shooter for readers of the bag.
    /// </summary>
    public static GoalShotRecord From(EventData d) => new(d.GetGeneric() as K_GoalTile, d.GetInt(PlayerIDKey, 0), d.GetFloat(KickForceKey, 0),
        d.GetVector3(BallPositionKey, Vector3.Zero)) { Rated = d.GetBool(false) };
}
