using Kestra.Game.Generic.Events;

namespace Kestra.Game.PowerUps;

/// <summary>The spike power-up: the ring of spheres follows the picker for a while.</summary>
public sealed class K_PowerUpDeathSpherePickup : K_PowerUp
{
    public override void ApplyEffect()
    {
        Match?.EventManager.Send(PowerUpEvents.DeathSpherePickup, new DeathSphereTaken(PlayerTarget));
        base.ApplyEffect();
    }
}
