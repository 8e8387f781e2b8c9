namespace Kestra.Net;

/// <summary>
/// The state factories and the entity templates: which state each template id carries, and which templates a
/// client may create (its own player). Both sides of a session must register the same table.
/// </summary>
public sealed class NetStateRegistry
{
    readonly TypeTable<INetStateFactory> _factories = new();
    readonly Dictionary<ushort, Template> _templates = [];

    public IReadOnlyList<INetStateFactory> Factories => _factories.Entries;

    public void Register(INetStateFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _factories.Add(factory.stateType, factory, "State", nameof(factory));
    }

    /// <summary>Declares a template id and the state its entities carry.</summary>
    public void MapTemplate(ushort templateId, Type stateType, bool clientMayCreate = false)
    {
        var factory = _factories.Find(stateType)
            ?? throw new ArgumentException($"No state factory is registered for {stateType.Name}", nameof(stateType));
        if (!_templates.TryAdd(templateId, new Template(factory, clientMayCreate)))
            throw new ArgumentException($"Template id {templateId} is mapped twice", nameof(templateId));
    }

    public INetStateFactory? FindTemplate(ushort templateId) => _templates.GetValueOrDefault(templateId)?.Factory;

    public bool ClientMayCreate(ushort templateId) => _templates.GetValueOrDefault(templateId)?.ClientMayCreate == true;

    sealed record Template(INetStateFactory Factory, bool ClientMayCreate);
}
