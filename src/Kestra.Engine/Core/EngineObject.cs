namespace Kestra.Engine;

/// <summary>Base of everything that lives in a world and can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    internal bool _destroyed;

    /// <summary>False once destroyed; stale references are tested with <see cref="EngineObjectExtensions.Exists"/>.</summary>
    public bool IsAlive => !_destroyed;

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}
