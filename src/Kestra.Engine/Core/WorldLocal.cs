namespace Kestra.Engine;

/// <summary>
/// A value stored per world, for the game's "static instance" fields: each world in a process sees its own value,
/// so a server and its clients in one test never share a manager.
/// </summary>
public sealed class WorldLocal<T>
{
    readonly object _key = new();

    public T Value
    {
        get => World.Current is { } world && world.Locals.TryGetValue(_key, out var v) ? (T)v! : default!;
        set
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
            world.Locals[_key] = value;
        }
    }

    /// <summary>The value in a given world, whether or not it is current.</summary>
    public T In(World world) => world.Locals.TryGetValue(_key, out var v) ? (T)v! : default!;
}
