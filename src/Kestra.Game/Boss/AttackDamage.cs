using Kestra.Game.Managers;

namespace Kestra.Game.Boss;

/// <summary>Health lost by one kind of hit.</summary>
public struct AttackDamage
{
    public DamageType Type;
    public float Damage;
}
