namespace Kestra.Engine;

/// <summary>
/// The templates a world can instantiate, by name: its own, and those of a frozen catalogue that many worlds share
/// (read only once frozen, so worlds on any thread may look in it).
/// </summary>
public sealed class TemplateCatalog
{
    readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);
    TemplateCatalog? _shared;
    bool _frozen;

    public void Add(Template template)
    {
        if (_frozen) throw new InvalidOperationException($"The catalogue is shared and takes no more templates ('{template.Name}').");
        if (_shared?.Find(template.Name) is not null || !_byName.TryAdd(template.Name, template))
            throw new InvalidOperationException($"A template named '{template.Name}' is already registered.");
    }

    public Template Add(string name, Action<SceneObject> build) { var t = new Template(name, build); Add(t); return t; }

    /// <summary>Takes no more templates from here on, so that worlds can share it.</summary>
    public void Freeze() => _frozen = true;

    /// <summary>Makes the templates of a frozen catalogue this one's too, as if each had been added here.</summary>
    public void Include(TemplateCatalog shared)
    {
        if (!shared._frozen) throw new InvalidOperationException("Only a frozen catalogue can be shared.");
        if (_shared is not null) throw new InvalidOperationException("The catalogue already includes a shared one.");
        foreach (var name in _byName.Keys)
            if (shared.Find(name) is not null) throw new InvalidOperationException($"A template named '{name}' is already registered.");
        _shared = shared;
    }

    public Template? Find(string name) => _shared?.Find(name) ?? _byName.GetValueOrDefault(name);

    public Template Get(string name) => Find(name) ?? throw new KeyNotFoundException($"No template named '{name}'.");

    /// <summary>The shared templates first, then this catalogue's own, each in the order added.</summary>
    public IEnumerable<Template> All => _shared is null ? _byName.Values : _shared.All.Concat(_byName.Values);
}
