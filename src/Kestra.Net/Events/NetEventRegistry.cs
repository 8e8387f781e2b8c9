namespace Kestra.Net;

/// <summary>
/// The event table: one handler per id, in registration order. Both sides of a session must register the same
/// table, since the id is all that travels.
/// </summary>
public sealed class NetEventRegistry
{
    readonly List<INetEventHandler> _handlers = [];
    readonly Dictionary<ushort, INetEventHandler> _byId = [];
    readonly Dictionary<Type, INetEventHandler> _byType = [];

    public IReadOnlyList<INetEventHandler> Handlers => _handlers;

    public void Register(INetEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_byId.ContainsKey(handler.eventId))
            throw new ArgumentException($"Event id {handler.eventId} is registered twice", nameof(handler));
        if (_byType.ContainsKey(handler.eventType))
            throw new ArgumentException($"Event type {handler.eventType.Name} is registered twice", nameof(handler));
        _handlers.Add(handler);
        _byId.Add(handler.eventId, handler);
        _byType.Add(handler.eventType, handler);
    }

    public INetEventHandler? Find(ushort id) => _byId.GetValueOrDefault(id);

    public INetEventHandler? Find(Type eventType) => _byType.GetValueOrDefault(eventType);
}
