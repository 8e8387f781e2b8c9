using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>
/// A boss shot reached a body part (<see cref="GameEvent.BossDamaged"/> when charged, <see cref="GameEvent.BossNoDamage"/>
/// when not), carried as the default whole number. The one place that knows the payload's slot.
/// </summary>
/// <param name="Part">The part hit; <see cref="EBossBodyPart.Body"/> when the payload names none. A payload's number
/// is taken as it stands, so a part outside the enumeration reaches the listener, which rejects it.</param>
public readonly record struct BossPartHit(EBossBodyPart Part) : IGameEventPayload<BossPartHit>
{
    public EventData ToEventData() => new((int)Part);

    public static BossPartHit From(EventData d) => new((EBossBodyPart)d.GetInt((int)EBossBodyPart.Body));
}
