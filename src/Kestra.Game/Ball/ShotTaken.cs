using Kestra.Game.Generic.Events;

namespace Kestra.Game.Ball;

/// <summary>
/// A shot on its way (<see cref="GameEvent.BallShoot"/>): where it goes, who kicked it and how hard, and whether it
/// was kicked at twice its distance or more.
/// </summary>
public readonly record struct ShotTaken(int PlayerID, Vector3 Target, float KickForce, bool Powerful) : IGameEventPayload<ShotTaken>
{
    const string PlayerIDKey = nameof(EventKeys.PlayerID);
    const string KickForceKey = nameof(EventKeys.KickForce);
    const string BallPositionKey = nameof(EventKeys.BallPosition);

    public EventData ToEventData()
    {
        var d = new EventData(Target);
        d.AddInt(PlayerIDKey, PlayerID);
        d.AddFloat(KickForceKey, KickForce);
        d.SetBool(Powerful);
        d.AddVector3(BallPositionKey, Target);
        return d;
    }

    /// <summary>
    /// The shot of a payload: nobody (<see cref="ShotRecord.NoPlayer"/>), the origin, no force and no power where it
    /// names none.
    /// </summary>
    public static ShotTaken From(EventData d)
        => new(d.GetInt(PlayerIDKey, ShotRecord.NoPlayer), d.GetVector3(BallPositionKey, Vector3.Zero), d.GetFloat(KickForceKey, 0), d.GetBool(false));
}
