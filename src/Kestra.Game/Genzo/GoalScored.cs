using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Genzo;

/// <summary>
/// A goal as the match bus carries it (<see cref="GameEvent.GoalSuccess"/>, and <see cref="GameEvent.ScoreChanged"/>
/// once the score has counted it): the scorer, as the default whole number. The one place that knows the payload's slot.
/// </summary>
/// <param name="PlayerID">The scorer's slot; <see cref="ShotRecord.NoPlayer"/> when the goal names nobody (a payload
/// without one, or a goal the keeper could not attribute).</param>
public readonly record struct GoalScored(int PlayerID) : IGameEventPayload<GoalScored>
{
    public EventData ToEventData() => new(PlayerID);

    public static GoalScored From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer));
}
