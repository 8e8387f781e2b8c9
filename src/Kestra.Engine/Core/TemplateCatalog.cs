namespace Kestra.Engine;

/// <summary>The templates a world can instantiate, by name.</summary>
public sealed class TemplateCatalog
{
    readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public void Add(Template template)
    {
        if (!_byName.TryAdd(template.Name, template)) throw new InvalidOperationException($"A template named '{template.Name}' is already registered.");
    }

    public Template Add(string name, Action<SceneObject> build) { var t = new Template(name, build); Add(t); return t; }

    public Template? Find(string name) => _byName.GetValueOrDefault(name);

    public Template Get(string name) => Find(name) ?? throw new KeyNotFoundException($"No template named '{name}'.");

    public IEnumerable<Template> All => _byName.Values;
}
