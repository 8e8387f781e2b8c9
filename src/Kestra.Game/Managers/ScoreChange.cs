using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Managers;

/// <summary>
/// A goal counted in the score (<see cref="GameEvent.ScoreChanged"/>), as the default whole number of the payload.
/// The one place that knows how it stands in the bag.
/// </summary>
/// <param name="PlayerID">The player whose score went up by one; <see cref="ShotRecord.NoPlayer"/> when the payload names nobody.</param>
public readonly record struct ScoreChange(int PlayerID) : IGameEventPayload<ScoreChange>
{
    public EventData ToEventData() => new(PlayerID);

    public static ScoreChange From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer));
}
