using Kestra.Game.Generic.Events;

namespace Kestra.Game.PowerUps;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class PowerUpEvents
{
    public static readonly BusEvent<CoinSpill> GearBarf = new(GameEvent.GearBarf);
    public static readonly BusEvent<CoinPickup> GearPickup = new(GameEvent.GearPickup);
    public static readonly BusEvent<PowerUpPick> PowerUpPickup = new(GameEvent.PowerUpPickup);
    public static readonly BusEvent<Spawned<SceneObject>> PowerUpSpawn = new(GameEvent.PowerUpSpawn);
    public static readonly BusEvent<DeathSphereTaken> DeathSpherePickup = new(GameEvent.DeathSpherePickup);
}
