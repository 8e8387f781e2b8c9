using System.Net;

namespace Kestra.Net;

/// <summary>
/// One connection of a session: on the server one per client, on a client the one to the server.
/// Ids are this session's own, counted up from 1 and never reused while the session lives.
/// </summary>
public sealed class NetConnection
{
    internal NetConnection(NetSession session, TransportLink link, int id)
    {
        Session = session;
        Link = link;
        Id = id;
        RemoteEndPoint = link.RemoteEndPoint;
    }

    public int Id { get; }

    public IPEndPoint RemoteEndPoint { get; }

    /// <summary>True from the connected callback until the connection closes or is being closed.</summary>
    public bool IsConnected => Link.IsOpen && !Closing;

    /// <summary>Round trip to the other side in seconds, as the transport measures it.</summary>
    public double RoundTripTime => Link.RoundTripMilliseconds / 1000.0;

    /// <summary>Round trip to the other side in whole milliseconds.</summary>
    public int Ping => Link.RoundTripMilliseconds;

    /// <summary>On the server: whether this client reported the server's current map loaded.</summary>
    public bool HasLoadedMap { get; internal set; }

    /// <summary>A slot for the layers above (the match a client plays in, for one).</summary>
    public object? UserData { get; set; }

    internal NetSession Session { get; }

    /// <summary>The match this connection plays in when the match runs in a world of its own (see <see cref="NetMatchRoute"/>).</summary>
    internal NetMatchRoute? Route { get; set; }
    internal TransportLink Link { get; }
    internal bool Closing { get; set; }
    internal bool ClosedForBadInput { get; set; }
    internal int MessagesReceived { get; set; }
    /// <summary>Messages from this connection dropped as bad (each one an offence against its budget).</summary>
    public int MessagesRejected { get; internal set; }

    /// <summary>The leaking count of bad messages, as of <see cref="BadLevelAt"/>.</summary>
    internal double BadLevel { get; set; }
    internal double BadLevelAt { get; set; }

    /// <summary>Messages this connection may still send at once, as of <see cref="MessageTokensAt"/>.</summary>
    internal double MessageTokens { get; set; }
    internal double MessageTokensAt { get; set; }

    /// <summary>When the connection opened, and when the server last told it a map to load, on the session's clock.</summary>
    internal double ConnectedAt { get; set; }
    internal double MapSentAt { get; set; }

    // The server's answer to this client's latest clock request, sent at the next flush.
    internal bool TimeReplyPending { get; set; }
    internal ushort TimeRequestNumber { get; set; }
    internal double TimeRequestReceived { get; set; }

    public override string ToString() => $"connection {Id} ({RemoteEndPoint})";
}
