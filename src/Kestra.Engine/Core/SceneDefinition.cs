namespace Kestra.Engine;

/// <summary>A scene the world can load: its index, its name and the recipe that fills it.</summary>
public sealed class SceneDefinition(int index, string name, Action<World> build)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    internal Action<World> Build { get; } = build;

    /// <summary>
    /// The scene this one leads back to, built once this one has loaded and put in at that scene's load, so that the
    /// way back makes nothing. Only for a recipe that reads nothing that changes while this scene is up (what changes
    /// is read by the built components' creation hooks, which run at the put-in) and that starts nothing of its own
    /// (routines, invokes, systems). A recipe that logs, destroys or throws there is built at its load instead.
    /// </summary>
    public SceneDefinition? BuiltAhead { get; set; }
}
