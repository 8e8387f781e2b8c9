/*
 * Files each scene definition in two maps that hold the same set, so either key finds it.
 */
namespace Kestra.Engine;

/// <summary>The scenes a world knows, by index and by name.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<int, SceneDefinition> _byIndex = [];
    readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);

    public SceneDefinition Add(int index, string name, Action<World> build)
    {
        var def = new SceneDefinition(index, name, build);
        // Both keys are checked before either map is written, so a refused duplicate leaves the
        // maps in step.
        if (_byIndex.ContainsKey(index)) throw new InvalidOperationException($"Scene {index} is already registered.");
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        _byIndex[index] = def;
        _byName[name] = def;
        return def;
    }

    public SceneDefinition? Find(int index) => _byIndex.GetValueOrDefault(index);
    /// <summary>
    /// Case must match; an unknown name gives null.
    /// </summary>
    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);
    public int Count => _byIndex.Count;
}
