namespace Kestra.Engine;

/// <summary>The physics of one world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    /// <summary>One fixed step: integrate bodies, resolve contacts, then call trigger and collision hooks.</summary>
    internal void Simulate(float dt) { }
}
