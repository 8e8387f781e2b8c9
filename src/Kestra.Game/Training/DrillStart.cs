using Kestra.Game.Generic.Events;

namespace Kestra.Game.Training;

/// <summary>
/// The panel's start signal for a drill (<see cref="GameEvent.TrainingStart"/>), as the payload's default whole
/// number. The one place that knows how it stands in the bag.
/// </summary>
/// <param name="Drill">The drill to start; <see cref="NoDrill"/> when the payload names none, which no drill answers.</param>
public readonly record struct DrillStart(ETrainingType Drill) : IGameEventPayload<DrillStart>
{
    public const ETrainingType NoDrill = (ETrainingType)(-1);

    public EventData ToEventData() => new((int)Drill);

    public static DrillStart From(EventData d) => new((ETrainingType)d.GetInt((int)NoDrill));
}
