namespace Kestra.Game.Generic.Events;

/// <summary>
/// Something that has just come into the match (<see cref="GameEvent.PlayerSpawn"/>,
/// <see cref="GameEvent.RigidbodyBallSpawn"/>, <see cref="GameEvent.PowerUpSpawn"/>, <see cref="GameEvent.GenzoSpawn"/>,
/// <see cref="GameEvent.BossSpawn"/>), carried in the payload's object slot.
/// </summary>
/// <param name="Instance">What came in; absent when the payload holds nothing, or something of another type.</param>
public readonly record struct Spawned<T>(T? Instance) : IGameEventPayload<Spawned<T>> where T : class
{
    public EventData ToEventData() => new((object?)Instance);

    public static Spawned<T> From(EventData d) => new(d.GetGeneric() as T);
}
