using Kestra.Game.Generic.Events;

namespace Kestra.Game.Training;

/// <summary>
/// A quick, long enough swipe on the training panel (<see cref="GameEvent.TrainingFlick"/>): the touch as the
/// payload's object, its ends under "StartPosition" and "EndPosition" and its duration under "Delta". The one place
/// that knows how they stand in the bag.
/// </summary>
/// <param name="Pointer">The touch at its release; absent when the payload's object is no touch.</param>
/// <param name="StartPosition">Where the swipe began, in screen pixels (z 0); the origin when absent.</param>
/// <param name="EndPosition">Where it was released; the origin when absent.</param>
/// <param name="Delta">Its duration in real seconds; 0 when absent.</param>
public readonly record struct DrillFlick(PointerEventData? Pointer, Vector3 StartPosition, Vector3 EndPosition, float Delta) : IGameEventPayload<DrillFlick>
{
    const string StartKey = "StartPosition";
    const string EndKey = "EndPosition";
    const string DeltaKey = "Delta";

    public EventData ToEventData()
    {
        var d = new EventData((object?)Pointer);
        d.AddVector3(StartKey, StartPosition);
        d.AddVector3(EndKey, EndPosition);
        d.AddFloat(DeltaKey, Delta);
        return d;
    }

    public static DrillFlick From(EventData d)
        => new(d.GetGeneric() as PointerEventData, d.GetVector3(StartKey, Vector3.Zero), d.GetVector3(EndKey, Vector3.Zero), d.GetFloat(DeltaKey, 0));
}
