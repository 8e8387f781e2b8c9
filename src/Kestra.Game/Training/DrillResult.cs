using Kestra.Game.Generic.Events;

namespace Kestra.Game.Training;

/// <summary>
/// A drill's end (<see cref="GameEvent.TrainingEnd"/>), as the payload's default whole number. The one place that
/// knows how it stands in the bag.
/// </summary>
/// <param name="Points">0 failed, 1 passed, 2 passed within the bonus time; 0 when the payload carries none.</param>
public readonly record struct DrillResult(int Points) : IGameEventPayload<DrillResult>
{
    public EventData ToEventData() => new(Points);

    public static DrillResult From(EventData d) => new(d.GetInt(0));
}
