namespace Kestra.Net;

/// <summary>
/// The crossing between a match server's one socket and one match that runs in a world of its own, perhaps on
/// another thread. The server (the hub) keeps the transport, the connections, the intake limits, the clock
/// answers and the map handshake; a match's world sees only its own connections through a routed
/// <see cref="NetServer"/> made by <see cref="NetServer.ForMatch"/>, whose events and entities work as on any server.
/// <para>
/// The thread contract. Two sides touch a route: the hub's thread, and the thread that steps the match's world at
/// the time (one at a time). They never run at once: the hub hands its matches over when it has polled the socket
/// and takes them back, waiting for every one, before it flushes (see the match pool), so each queue below is
/// written by one side and read by the other with the hand-over between them, and needs no lock.
/// </para>
/// <list type="bullet">
/// <item>Hub to match, queued by the hub while it polls: each message of the layers above from a connection of
/// the match (copied; the session's own kinds stay with the hub), a connection joining the match, one leaving it.
/// The match's world takes them in at its next network poll, in the order they came.</item>
/// <item>Match to hub, queued by the match's world as it runs: every message it sends (copied, with its delivery),
/// and every connection it wants closed (for bad input, or for not taking in what it is sent). The hub closes
/// them before its flush.</item>
/// <item>The links of the match's connections. When the hub's links send past the transport's queue (they do
/// when the transport shows its socket, see <see cref="NetServer.MatchesFlush"/>), the match's world, at its
/// network send, puts what it queued on its connections' links itself, answers their pending clock requests, and
/// flushes those links, so their datagrams leave from its thread, alongside the other matches'; the hub then
/// leaves those links be until its next frame. Otherwise the hub does all of that after the matches, before its
/// flush, and is the only one to touch any link. Either way, the hub touches a match's links (taking in what
/// arrives, closing them) only while no match runs, and the socket is shared only by sends, which the system
/// takes from any thread.</item>
/// <item>The match's world reads and counts against the connections of its own match (their offence budgets,
/// their clock requests), which no other match and, during its frame, not the hub touches.</item>
/// </list>
/// Hostile input: what reaches a route has passed the hub's intake (rate, size, proven address); the match reads it
/// under the same guard as the hub, so a bad message counts against its sender and never throws out of the
/// match's frame. A connection of a finished route (its world gone) has what it still sends dropped unread and
/// uncounted: an honest client's trailing messages after its match's end are no offence. Each queue is bounded by
/// what one frame may carry: the hub's intake rate for what comes in, and the session's per-connection queue limit
/// for what goes out, checked as the hub sends.
/// </summary>
public sealed class NetMatchRoute
{
    enum InKind : byte { Message, Joined, Left }

    readonly record struct Incoming(InKind Kind, NetConnection Connection, int Offset, int Count, NetDisconnectReason Reason);

    readonly record struct Outgoing(NetConnection Connection, int Offset, int Count, NetDelivery Delivery);

    readonly List<Incoming> _in = [];
    readonly List<Outgoing> _out = [];
    readonly List<NetConnection> _closes = [];
    byte[] _inBytes = new byte[4096], _outBytes = new byte[4096];
    int _inUsed, _outUsed;
    // Whether the match queued sends or closes since they were last taken: a frame that queued none leaves the
    // lists untouched (most frames send nothing, and the hub hands back every match every frame).
    bool _outQueued, _closeQueued;

    internal NetMatchRoute(NetServer hub) => Hub = hub;

    /// <summary>The server whose socket this route uses.</summary>
    public NetServer Hub { get; }

    /// <summary>False once the match's world is gone: nothing more comes in or goes out.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Hub: ends the route; its connections stay with the hub, and what they send for the match is dropped.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _in.Clear();
        _out.Clear();
        _closes.Clear();
        _inUsed = _outUsed = 0;
        _outQueued = _closeQueued = false;
    }

    /// <summary>Hub: a connection of the hub plays in this match from now on.</summary>
    public void Join(NetConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!IsOpen || connection.Session != Hub || connection.Route == this) return;
        connection.Route?.Leave(connection);
        connection.Route = this;
        _in.Add(new Incoming(InKind.Joined, connection, 0, 0, default));
    }

    /// <summary>Hub: a connection leaves the match (it is closing, or its match let it go).</summary>
    public void Leave(NetConnection connection, NetDisconnectReason reason = NetDisconnectReason.LocalClosed)
    {
        if (connection.Route != this) return;
        connection.Route = null;
        if (IsOpen) _in.Add(new Incoming(InKind.Left, connection, 0, 0, reason));
    }

    // ---- hub to match ----

    internal void Take(NetConnection connection, ReadOnlySpan<byte> message)
    {
        if (!IsOpen) return;
        int at = Reserve(ref _inBytes, ref _inUsed, message.Length);
        message.CopyTo(_inBytes.AsSpan(at));
        _in.Add(new Incoming(InKind.Message, connection, at, message.Length, default));
    }

    /// <summary>Match: hands each queued arrival to the routed session, in order, and empties the queue.</summary>
    internal void DrainIncoming(NetServer match)
    {
        // Handlers may queue sends, never arrivals: the list does not grow while it is read.
        for (int i = 0; i < _in.Count; i++)
        {
            var item = _in[i];
            switch (item.Kind)
            {
                case InKind.Joined: match.RouteJoined(item.Connection); break;
                case InKind.Left: match.RouteLeft(item.Connection, item.Reason); break;
                default: match.RouteMessage(item.Connection, _inBytes, item.Offset, item.Count); break;
            }
        }
        _in.Clear();
        _inUsed = 0;
    }

    // ---- match to hub ----

    internal void Put(NetConnection connection, byte kind, ReadOnlySpan<byte> payload, NetDelivery delivery)
    {
        if (!IsOpen) return;
        int size = 1 + payload.Length;
        int at = Reserve(ref _outBytes, ref _outUsed, size);
        _outBytes[at] = kind;
        payload.CopyTo(_outBytes.AsSpan(at + 1));
        _out.Add(new Outgoing(connection, at, size, delivery));
        _outQueued = true;
    }

    internal void RequestClose(NetConnection connection)
    {
        if (!IsOpen || _closes.Contains(connection)) return;
        _closes.Add(connection);
        _closeQueued = true;
    }

    readonly NetServer.TimeReplyWriter _timeReply = new();

    /// <summary>
    /// Match, at its network send: when the hub's links send past the transport's queue (<see cref="NetServer.MatchesFlush"/>),
    /// puts what the match queued on its connections' links, answers their pending clock requests, and flushes those
    /// links, so that their datagrams leave from this thread. Otherwise everything waits for the hub.
    /// </summary>
    internal void FlushFromMatch(double now, List<NetConnection> connections)
    {
        if (!Hub.MatchesFlush) return;
        if (_outQueued) TakeOut(this);
        double keepAlive = Hub.KeepAliveSeconds;
        foreach (var connection in connections)
        {
            if (connection.Route != this || !connection.IsConnected || connection.Session != Hub || !connection.Link.SendsDirect) continue;
            if (connection.TimeReplyPending && Hub.TrySendTimeReply(connection, now, _timeReply, this)) connection.TimeReplyPending = false;
            connection.Link.FlushElsewhere(now, keepAlive);
        }
        DirectSender.SendIfWaited();
    }

    /// <summary>Whether the match queued sends or closes that wait for the hub's <see cref="DrainOutgoing"/>.</summary>
    public bool LeftForHub => _outQueued || _closeQueued;

    /// <summary>Hub: sends what the match queued and closes what it asked closed; called between the match's frames.</summary>
    public void DrainOutgoing()
    {
        if (_outQueued) TakeOut(from: null);
        if (!_closeQueued) return;
        foreach (var connection in _closes) Hub.Disconnect(connection);
        _closes.Clear();
        _closeQueued = false;
    }

    /// <summary>Puts every queued send on its connection's link, by the hub or by the match's own thread (<paramref name="from"/>).</summary>
    void TakeOut(NetMatchRoute? from)
    {
        foreach (var item in _out)
            if (item.Connection.Route == this) Hub.SendRouted(item.Connection, _outBytes.AsSpan(item.Offset, item.Count), item.Delivery, from);
        _out.Clear();
        _outUsed = 0;
        _outQueued = false;
    }

    static int Reserve(ref byte[] buffer, ref int used, int size)
    {
        if (used + size > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, used + size));
        int at = used;
        used += size;
        return at;
    }
}
