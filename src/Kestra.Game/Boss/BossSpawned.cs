using Kestra.Game.Generic.Events;

namespace Kestra.Game.Boss;

/// <summary>
/// The boss of a fight is in the scene (<see cref="GameEvent.BossSpawn"/>), carried in the default object slot.
/// The one place that knows the payload's slot.
/// </summary>
/// <param name="Boss">The boss; null when the payload holds none or something else.</param>
public readonly record struct BossSpawned(K_GenzoBoss? Boss) : IGameEventPayload<BossSpawned>
{
    public EventData ToEventData() => new((object?)Boss);

    public static BossSpawned From(EventData d) => new(d.GetGeneric() as K_GenzoBoss);
}
