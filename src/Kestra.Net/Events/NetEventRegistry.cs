namespace Kestra.Net;

/// <summary>
/// The event table: one handler per id, in registration order. Both sides of a session must register the same
/// table, since the id is all that travels.
/// </summary>
public sealed class NetEventRegistry
{
    readonly TypeTable<INetEventHandler> _handlers = new();
    readonly Dictionary<ushort, INetEventHandler> _byId = [];

    public IReadOnlyList<INetEventHandler> Handlers => _handlers.Entries;

    public void Register(INetEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_byId.ContainsKey(handler.eventId))
            throw new ArgumentException($"Event id {handler.eventId} is registered twice", nameof(handler));
        _handlers.Add(handler.eventType, handler, "Event", nameof(handler));
        _byId.Add(handler.eventId, handler);
    }

    public INetEventHandler? Find(ushort id) => _byId.GetValueOrDefault(id);

    public INetEventHandler? Find(Type eventType) => _handlers.Find(eventType);
}
