namespace Kestra.Engine;

/// <summary>One running peer: a device or the match server. Worlds in one process share nothing.</summary>
public sealed partial class World
{
    [ThreadStatic] static World? _current;

    /// <summary>The world whose code is running on this thread.</summary>
    public static World? Current => _current;

    public WorldLog Log { get; } = new();

    /// <summary>Makes this world current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(World? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }
}
