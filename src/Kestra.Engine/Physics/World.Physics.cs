namespace Kestra.Engine;

public sealed partial class World
{
    PhysicsWorld? _physics;

    /// <summary>The physics of this world: bodies, colliders, contacts and queries.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics if anything has used it yet: until then no collider can need re-placing.</summary>
    internal PhysicsWorld? PhysicsIfMade => _physics;

    /// <summary>At the world's end: an emptied physics hands its arrays on and is let go (a later use makes a new one).</summary>
    void RetirePhysics()
    {
        if (_physics?.Retire() == true) _physics = null;
    }
}
