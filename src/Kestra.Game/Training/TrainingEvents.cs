using Kestra.Game.Generic.Events;

namespace Kestra.Game.Training;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class TrainingEvents
{
    public static readonly BusEvent<DrillTap> TrainingTap = new(GameEvent.TrainingTap);
    public static readonly BusEvent<DrillStart> TrainingStart = new(GameEvent.TrainingStart);
    public static readonly BusEvent<DrillResult> TrainingEnd = new(GameEvent.TrainingEnd);
    public static readonly BusEvent<DrillFlick> TrainingFlick = new(GameEvent.TrainingFlick);
}
