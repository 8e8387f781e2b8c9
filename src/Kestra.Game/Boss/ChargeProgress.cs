using Kestra.Game.Generic.Events;

namespace Kestra.Game.Boss;

/// <summary>
/// How far the held boss-fight ball has charged (<see cref="GameEvent.BossBallChargeProgress"/>), sent every frame of
/// the charge as the default decimal. The one place that knows the payload's slot.
/// </summary>
/// <param name="Fraction">0..1 of the charge time gone by; 0 when the payload says nothing.</param>
public readonly record struct ChargeProgress(float Fraction) : IGameEventPayload<ChargeProgress>
{
    public EventData ToEventData() => new(Fraction);

    public static ChargeProgress From(EventData d) => new(d.GetFloat(0));
}
