using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A contact reported to <see cref="Component.OnCollisionEnter"/>, seen from the receiving side. The engine reuses
/// the instance: read what you need during the call.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The rigidbody carrying the other collider, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Where the two touched, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiver's velocity minus the other's, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
