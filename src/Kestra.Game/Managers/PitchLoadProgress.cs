using Kestra.Game.Generic.Events;

namespace Kestra.Game.Managers;

/// <summary>
/// How far a client has built its pitch (<see cref="GameEvent.LoadingProgress"/>), as the default decimal of the
/// payload. The one place that knows how it stands in the bag.
/// </summary>
/// <param name="Fraction">Placements made over placements in all, 0..1; 0 when the payload carries none.</param>
public readonly record struct PitchLoadProgress(float Fraction) : IGameEventPayload<PitchLoadProgress>
{
    public EventData ToEventData() => new(Fraction);

    public static PitchLoadProgress From(EventData d) => new(d.GetFloat(0));
}
