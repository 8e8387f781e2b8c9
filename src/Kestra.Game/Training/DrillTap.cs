using Kestra.Game.Generic.Events;

namespace Kestra.Game.Training;

/// <summary>
/// A tap on the training panel while a drill takes input (<see cref="GameEvent.TrainingTap"/>), with the touch as the
/// payload's object. The one place that knows how it stands in the bag.
/// </summary>
/// <param name="Pointer">The touch; absent when the payload's object is no touch.</param>
public readonly record struct DrillTap(PointerEventData? Pointer) : IGameEventPayload<DrillTap>
{
    public EventData ToEventData() => new((object?)Pointer);

    public static DrillTap From(EventData d) => new(d.GetGeneric() as PointerEventData);
}
