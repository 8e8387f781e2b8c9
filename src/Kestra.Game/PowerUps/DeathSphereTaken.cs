using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>The spike power-up taken (<see cref="GameEvent.DeathSpherePickup"/>): its picker, in the payload's object slot.</summary>
/// <param name="Picker">Who took it; absent when the payload holds no player.</param>
public readonly record struct DeathSphereTaken(K_PlayerController? Picker) : IGameEventPayload<DeathSphereTaken>
{
    public EventData ToEventData() => new((object?)Picker);

    public static DeathSphereTaken From(EventData d) => new(d.GetGeneric() as K_PlayerController);
}
