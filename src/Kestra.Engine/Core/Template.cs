namespace Kestra.Engine;

/// <summary>
/// A named recipe that builds an object tree with its components and their editor values. The recipe runs on the
/// new root object; components it adds see their values set before <see cref="Component.OnCreate"/> runs.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    internal Action<SceneObject> Build { get; } = build;
    /// <summary>The name of an instance's root: one string for every instance, of every world sharing the template.</summary>
    internal string CloneName => _cloneName ?? Interlocked.CompareExchange(ref _cloneName, Name + "(Clone)", null) ?? _cloneName;
    string? _cloneName;
    public override string ToString() => Name;
}
