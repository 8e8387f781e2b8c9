/*
 * Logs a fixed line, then the name and tag of the collision's object, whenever a collision begins;
 * colliders are gathered at start.
 */
namespace Kestra.Game.Development;

/// <summary>Logs every collision of its object.</summary>
public sealed class BallTrigger : Component
{
    public Collider[] colliders = [];

    protected override void OnStart() => colliders = GetComponents<Collider>();

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("HIHIHIHIHIU");
        var other = collision.SceneObject;
        Log.Info(other.Name + " " + other.Tag);
    }
}
