namespace Kestra.Net;

/// <summary>
/// The base of every event class of an event table: a fixed id, a route, a delivery mode and the fields the class
/// adds, which it writes and reads in one fixed order. Events are global: none is bound to an entity.
/// </summary>
public abstract class NetEvent : INetEvent
{
    protected NetEvent(ushort id, NetEventRoute route, NetDelivery delivery, bool serverRaisesOnly = false)
    {
        Id = id;
        Route = route;
        Delivery = delivery;
        ServerRaisesOnly = serverRaisesOnly;
    }

    public ushort Id { get; }
    public NetEventRoute Route { get; }
    public NetDelivery Delivery { get; }

    /// <summary>Only the server raises it, although its route lets every peer pass it on; a client's copy is refused.</summary>
    public bool ServerRaisesOnly { get; }

    public NetConnection? Connection { get; internal set; }

    /// <summary>The send rule: whether this peer passes the event on over <paramref name="connection"/>.
    /// Nothing goes back over the connection it arrived on.</summary>
    public bool FilterSend(NetConnection connection)
    {
        if (connection == Connection) return false;
        return Route switch
        {
            NetEventRoute.ServerToClients => connection.Session.IsServer,
            NetEventRoute.ClientToServer => !connection.Session.IsServer,
            _ => true,
        };
    }

    /// <summary>The run rule: whether the event's handlers run on this peer.</summary>
    public bool FilterInvoke()
    {
        if (Connection is null) return Route == NetEventRoute.Everyone;
        return Route switch
        {
            NetEventRoute.ServerToClients => !Connection.Session.IsServer,
            NetEventRoute.ClientToServer => Connection.Session.IsServer,
            _ => true,
        };
    }

    /// <summary>Writes the fields for <paramref name="connection"/>, the connection the event is sent on.</summary>
    public abstract void Pack(BitWriter stream, NetConnection? connection);

    /// <summary>Reads the fields that <see cref="Pack"/> wrote; a value that cannot be accepted throws
    /// <see cref="NetReadException"/>.</summary>
    public abstract void Read(BitReader stream, NetConnection? connection);

    /// <summary>Sets every field back to 0, false or empty.</summary>
    public abstract void Free();

    public override string ToString() => $"{GetType().Name} ({Id})";
}
