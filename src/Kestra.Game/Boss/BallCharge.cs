using Kestra.Game.Generic.Events;

namespace Kestra.Game.Boss;

/// <summary>
/// The boss fight's ball gained or lost its charge (<see cref="GameEvent.BossBallCharge"/>), carried as the default
/// flag. The one place that knows the payload's slot.
/// </summary>
/// <param name="Charged">The held ball is charged and hurts the part it reaches; false once it has burst, and when
/// the payload says nothing.</param>
public readonly record struct BallCharge(bool Charged) : IGameEventPayload<BallCharge>
{
    public EventData ToEventData() => new(Charged);

    public static BallCharge From(EventData d) => new(d.GetBool(false));
}
