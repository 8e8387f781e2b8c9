/*
 * Gives the physics tests their building blocks: a component that records contact hooks, one that
 * moves its object on each physics step, and factories for balls, boxes and grounds. The factories
 * enter the world themselves, so a test can call them without entering it first. A test reads the
 * recorder's lists after running frames.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

/// <summary>Writes every contact hook it receives, as "enter X", "exit X" or "hit X" with the other collider's object name.</summary>
sealed class ContactLog : Component
{
    public readonly List<string> Events = [];
    /// <summary>
    /// Gains an entry with each "hit" event and none for triggers, so an index here matches one in
    /// Events just while no trigger event is logged.
    /// </summary>
    public readonly List<(Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Hits = [];

    public int Count(string e) => Events.Count(x => x == e);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.SceneObject.Name);
        Hits.Add((collision.Point, collision.Normal, collision.RelativeVelocity));
    }
}

/// <summary>Moves its object by a fixed amount every physics step, by transform or through its rigidbody.</summary>
sealed class Mover : Component
{
    public Vector3 Step;
    public bool ThroughBody;

    protected internal override void OnPhysicsStep()
    {
        // MovePosition takes a target place, not an offset, and this way needs a rigidbody on the
        // same object.
        if (ThroughBody) GetComponent<Rigidbody>()!.MovePosition(Transform.Position + Step);
        else Transform.Position += Step;
    }
}

static class Make
{
    public static SceneObject Ball(World world, string name, Vector3 position, float radius = 0.25f, float bounciness = 0, bool gravity = true)
    {
        // The SceneObject constructor is given no world, so the object belongs to the one entered
        // here.
        using var _ = world.Enter();
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        // With 0 the collider keeps its default material.
        if (bounciness > 0) s.Material = new PhysicsMaterial(bounciness, 0.6f);
        o.AddComponent<Rigidbody>().UseGravity = gravity;
        return o;
    }

    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        using var _ = world.Enter();
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ground(World world, float height = 0)
    {
        using var _ = world.Enter();
        var o = new SceneObject("ground");
        o.Transform.Position = new(0, height, 0);
        o.AddComponent<PlaneCollider>().Size = new(50, 50);
        return o;
    }

    public static ContactLog Log(SceneObject o)
    {
        // Enters the object's own world, so the object is the sole argument and the method can be
        // passed straight to Select.
        using var _ = o.World.Enter();
        return o.AddComponent<ContactLog>();
    }
}
