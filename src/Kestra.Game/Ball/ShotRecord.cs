using Kestra.Game.Generic.Events;
using Kestra.Game.Goal;

namespace Kestra.Game.Ball;

/// <summary>
/// A flick and the shot it becomes, as the match bus carries it (<see cref="GameEvent.PlayerFlick"/>,
/// <see cref="GameEvent.BallShotStart"/>, <see cref="GameEvent.BossShotStart"/>). The only place that knows the
/// payload's keys and what an absent value means; everyone else builds and reads this record.
/// </summary>
/// <param name="PlayerID">The flicker; <see cref="NoPlayer"/> when the payload names nobody.</param>
/// <param name="FlickAngle">Degrees on the flick area; absent when the payload carries none.</param>
/// <param name="AimPercent">0..1, how quick the flick was; a payload without one counts as a full aim.</param>
public readonly record struct ShotRecord(int PlayerID, float? FlickAngle, float AimPercent) : IGameEventPayload<ShotRecord>
{
    public const int NoPlayer = -1;
    const float FullAim = 1;

    const string PlayerIDKey = nameof(EventKeys.PlayerID);
    const string FlickAngleKey = nameof(EventKeys.FlickAngle);
    const string GoalShotPositionKey = nameof(EventKeys.GoalShotPosition);
    const string ShotPrecisionKey = nameof(EventKeys.ShotPrecision);
    const string AimPercentKey = nameof(EventKeys.AimPercent);
    const string BallPositionKey = nameof(EventKeys.BallPosition);
    const string HeaderKey = "PlayerHeadShot";

    /// <summary>The point of the goal the angle aims at; absent in the boss fight and on a pitch without a goal.</summary>
    public Vector3? GoalShotPosition { get; init; }

    /// <summary>The shooter's accuracy at the flick; absent on a flick that is no shot.</summary>
    public float? ShotPrecision { get; init; }

    /// <summary>Where the ball leaves from; absent until the kick, when the ball at the foot is meant.</summary>
    public Vector3? BallPosition { get; init; }

    /// <summary>The player who heads the ball: a header has nobody holding the ball.</summary>
    public int? HeaderBy { get; init; }

    /// <summary>The aimed point, the origin without a goal.</summary>
    public Vector3 AimPoint => GoalShotPosition ?? Vector3.Zero;

    /// <summary>A flick aimed at <paramref name="goal"/>'s point for the angle, when there is a goal.</summary>
    public static ShotRecord Aimed(int playerID, float angle, float aimPercent, float precision, K_GoalArea? goal)
        => new(playerID, angle, aimPercent) { ShotPrecision = precision, GoalShotPosition = goal?.GetPositionAtAngle(angle) };

    public EventData ToEventData()
    {
        var d = new EventData();
        if (BallPosition is { } ball) d.AddVector3(BallPositionKey, ball);
        if (GoalShotPosition is { } goal) d.AddVector3(GoalShotPositionKey, goal);
        d.AddInt(PlayerIDKey, PlayerID);
        if (HeaderBy is { } header) d.AddInt(HeaderKey, header);
        if (FlickAngle is { } angle) d.AddFloat(FlickAngleKey, angle);
        if (ShotPrecision is { } precision) d.AddFloat(ShotPrecisionKey, precision);
        d.AddFloat(AimPercentKey, AimPercent);
        return d;
    }

    public static ShotRecord From(EventData d) => new(d.GetInt(PlayerIDKey, NoPlayer), d.HasKey(FlickAngleKey) ? d.GetFloat(FlickAngleKey, 0) : null, d.GetFloat(AimPercentKey, FullAim))
    {
        GoalShotPosition = d.HasKey(GoalShotPositionKey) ? d.GetVector3(GoalShotPositionKey, Vector3.Zero) : null,
        ShotPrecision = d.HasKey(ShotPrecisionKey) ? d.GetFloat(ShotPrecisionKey, 0) : null,
        BallPosition = d.HasKey(BallPositionKey) ? d.GetVector3(BallPositionKey, Vector3.Zero) : null,
        HeaderBy = d.HasKey(HeaderKey) ? d.GetInt(HeaderKey, NoPlayer) : null,
    };
}
