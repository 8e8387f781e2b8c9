namespace Kestra.Engine;

/// <summary>
/// How a collider's surface responds to contact. Two touching surfaces use the average of their values.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The values of a collider without a material: no bounce, friction 0.6.</summary>
    public const float DefaultBounciness = 0f, DefaultFriction = 0.6f;

    float _bounciness = DefaultBounciness;
    float _friction = DefaultFriction;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float bounciness, float friction)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    /// <summary>0 keeps nothing of an impact's speed, 1 keeps all of it.</summary>
    public float Bounciness { get => _bounciness; set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Resistance to sliding: 0 is ice.</summary>
    public float Friction { get => _friction; set => _friction = float.IsFinite(value) ? MathF.Max(0, value) : 0f; }
}
