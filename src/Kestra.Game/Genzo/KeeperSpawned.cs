using Kestra.Game.Generic.Events;

namespace Kestra.Game.Genzo;

/// <summary>
/// The keeper of a match is on the pitch (<see cref="GameEvent.GenzoSpawn"/>), carried in the default object slot.
/// The one place that knows the payload's slot.
/// </summary>
/// <param name="Keeper">The keeper; null when the payload holds none or something else.</param>
public readonly record struct KeeperSpawned(K_Genzo? Keeper) : IGameEventPayload<KeeperSpawned>
{
    public EventData ToEventData() => new((object?)Keeper);

    public static KeeperSpawned From(EventData d) => new(d.GetGeneric() as K_Genzo);
}
