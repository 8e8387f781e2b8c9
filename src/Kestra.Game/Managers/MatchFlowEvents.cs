using Kestra.Game.Generic.Events;

namespace Kestra.Game.Managers;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class MatchFlowEvents
{
    public static readonly BusEvent<PitchLoadProgress> LoadingProgress = new(GameEvent.LoadingProgress);
}
