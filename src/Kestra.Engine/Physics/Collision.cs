namespace Kestra.Engine;

/// <summary>A contact reported to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
}
