using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The events of one session: makes events by their interface, raises them by their route, sends them on chosen
/// connections, and reads, passes on and hands to the listeners what arrives. It also hands the session's
/// callbacks to the listeners that are <see cref="NetListener"/>s.
/// Received events are read into one reused object per id, valid only while its handlers run.
/// </summary>
public sealed class NetEvents
{
    /// <summary>The session message kind that carries events: the 16-bit event id, then its fields.</summary>
    public const byte MessageKind = NetSession.FirstUserKind;

    readonly NetSession _session;
    readonly NetEventRegistry _registry;
    readonly BitWriter _writer = new();
    readonly Dictionary<ushort, NetEvent> _received = [];

    public NetEvents(NetSession session, NetEventRegistry registry, NetEventListeners listeners)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(listeners);
        _session = session;
        _registry = registry;
        Listeners = listeners;
        session.SetHandler(MessageKind, OnMessage);
        session.MapLoadCompleted += map => Notify(l => l.OnMapLoadDone(map), "map load done");
        switch (session)
        {
            case NetServer server:
                server.ClientConnected += c => Notify(l => l.OnClientConnected(c), "client connected");
                server.ClientDisconnected += (c, _) => Notify(l => l.OnClientDisconnected(c), "client disconnected");
                server.ClientLoadedMap += c => Notify(l => l.OnClientLoadedMap(c), "client loaded map");
                break;
            case NetClient client:
                client.Disconnected += (c, _) => Notify(l => l.OnDisconnectedFromServer(c), "disconnected from server");
                break;
        }
    }

    public NetSession Session => _session;

    /// <summary>
    /// Whether an event received over one connection (the second argument) may be passed on over another (the
    /// third); none passes it to every other connection. A server hosting many matches keeps one match's events
    /// within that match, and passes on nothing a sender was not entitled to send.
    /// </summary>
    public Func<NetEvent, NetConnection, NetConnection, bool>? RelayScope { get; set; }
    public NetEventListeners Listeners { get; }

    /// <summary>A new event of the kind whose interface is <typeparamref name="T"/>.</summary>
    public T Create<T>() where T : class, INetEvent
    {
        var handler = _registry.Find(typeof(T)) ?? throw new InvalidOperationException($"No event is registered for {typeof(T).Name}");
        return (T)(object)handler.Create();
    }

    /// <summary>
    /// Raises an event by its route: passes it on over every connection its send rule allows and runs its
    /// handlers here when its run rule allows. A client does not raise an event that only the server raises.
    /// </summary>
    public void Raise(INetEvent evnt)
    {
        var e = AsEvent(evnt);
        if (!_session.IsServer && e.ServerRaisesOnly)
        {
            Log.Error($"{e} is raised only by the server; not raised");
            return;
        }
        PassOn(e);
        if (e.FilterInvoke()) Dispatch(e);
    }

    /// <summary>Sends an event on one connection, past its send rule; it does not run here.</summary>
    public bool Send(INetEvent evnt, NetConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return SendCore(AsEvent(evnt), connection);
    }

    void PassOn(NetEvent e)
    {
        var connections = _session.Connections;
        var from = e.Connection;
        var scope = from is not null ? RelayScope : null;
        for (int i = 0; i < connections.Count; i++)
        {
            var to = connections[i];
            if (!e.FilterSend(to)) continue;
            if (scope is not null && !RelayAllowed(scope, e, from!, to)) continue;
            SendCore(e, to);
        }
    }

    bool SendCore(NetEvent e, NetConnection connection)
    {
        _writer.Reset();
        _writer.WriteUInt16(e.Id);
        e.Pack(_writer, connection);
        return _session.Send(connection, MessageKind, _writer, e.Delivery);
    }

    void OnMessage(NetConnection connection, byte kind, BitReader reader)
    {
        ushort id = reader.ReadUInt16();
        var handler = _registry.Find(id) ?? throw new NetReadException($"unknown event id {id}");
        if (!_received.TryGetValue(id, out var e)) _received[id] = e = handler.Create();
        if (_session.IsServer ? !AcceptedFromClient(e) : e.Route == NetEventRoute.ClientToServer)
            throw new NetReadException($"{e} is not accepted from {(_session.IsServer ? "a client" : "the server")}");
        try
        {
            e.Read(reader, connection);
            reader.ExpectEnd();
            e.Connection = connection;
            PassOn(e);
            if (e.FilterInvoke()) Dispatch(handler, e);
        }
        finally
        {
            e.Connection = null;
            e.Free();
        }
    }

    static bool RelayAllowed(Func<NetEvent, NetConnection, NetConnection, bool> scope, NetEvent e, NetConnection from, NetConnection to)
    {
        try { return scope(e, from, to); }
        catch (Exception ex)
        {
            Log.Error($"The relay scope failed: {ex}");
            return false;
        }
    }

    static bool AcceptedFromClient(NetEvent e) => e.Route != NetEventRoute.ServerToClients && !e.ServerRaisesOnly;

    void Dispatch(NetEvent e) => Dispatch(_registry.Find(e.Id)!, e);

    void Dispatch(INetEventHandler handler, NetEvent e)
    {
        foreach (var listener in Listeners.Snapshot())
        {
            try { handler.Dispatch(e, listener); }
            catch (Exception ex) { Log.Error($"A listener failed on {e}: {ex}"); }
        }
    }

    void Notify(Action<NetListener> callback, string name)
    {
        foreach (var listener in Listeners.Snapshot())
        {
            if (listener is not NetListener l) continue;
            try { callback(l); }
            catch (Exception ex) { Log.Error($"A {name} callback failed: {ex}"); }
        }
    }

    NetEvent AsEvent(INetEvent evnt)
    {
        ArgumentNullException.ThrowIfNull(evnt);
        if (evnt is not NetEvent e || _registry.Find(e.Id)?.eventType.IsInstanceOfType(e) != true)
            throw new ArgumentException($"{evnt.GetType().Name} is not an event of this table", nameof(evnt));
        return e;
    }
}
