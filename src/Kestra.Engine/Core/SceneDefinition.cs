namespace Kestra.Engine;

/// <summary>A scene the world can load: its index, its name and the recipe that fills it.</summary>
public sealed class SceneDefinition(int index, string name, Action<World> build)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    internal Action<World> Build { get; } = build;
}
