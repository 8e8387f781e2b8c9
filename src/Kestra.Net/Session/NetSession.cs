using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// What a server and a client session share: the connections, the raw message channel, the map load, and the
/// driving calls. Everything runs on the caller's thread: <see cref="Poll"/> receives and raises every callback,
/// <see cref="Flush"/> sends what was queued since the last flush. Nothing a peer sends can throw out of
/// <see cref="Poll"/>: a message that cannot be read is dropped with a logged line, and a connection that keeps
/// sending such messages is closed.
/// A routed server (<see cref="NetServer.ForMatch"/>) has no socket of its own: it is one match's view of a hub
/// server, and takes in and sends out through a <see cref="NetMatchRoute"/>, whose thread contract holds for it.
/// </summary>
public abstract class NetSession : ITransportHandler
{
    /// <summary>Kinds below this one are the session's own.</summary>
    public const byte FirstUserKind = 16;

    readonly Func<double> _clock;
    readonly NetMessageHandler?[] _handlers = new NetMessageHandler?[256];
    readonly BitReader _reader = new();
    readonly byte[] _sendBuffer;
    readonly List<NetConnection> _connections = [];
    readonly Dictionary<int, NetConnection> _connectionsById = [];
    UdpTransport? _transport;
    double _lastUpdate;
    int _nextConnectionId = 1;
    NetMatchRoute? _route;
    bool _polling;
    bool _shutdownPending;

    private protected NetSession(Func<double> clock, NetSettings? settings, NetConsole? console)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        Settings = settings ?? new NetSettings();
        Settings.Validate();
        Console = console ?? new NetConsole();
        _sendBuffer = new byte[Settings.MaxMessageBytes];
        DropLog = new LogLimiter(clock, Settings.LogLinesPerWindow, Settings.LogWindowSeconds);
        RefusalLog = new LogLimiter(clock, Settings.LogLinesPerWindow, Settings.LogWindowSeconds);
    }

    /// <summary>Dropped messages, and closes for bad input: logged a few per window, the rest counted.</summary>
    private protected LogLimiter DropLog { get; }

    /// <summary>Refused connections and network errors: logged a few per window, the rest counted.</summary>
    private protected LogLimiter RefusalLog { get; }

    public NetSettings Settings { get; }

    /// <summary>The on-screen console this session writes its session lines to.</summary>
    public NetConsole Console { get; }

    public abstract bool IsServer { get; }

    public bool IsRunning => _transport is not null || _route is { IsOpen: true };

    /// <summary>The route of a match's view of a hub server; null for a session with a socket of its own.</summary>
    private protected NetMatchRoute? Route
    {
        get => _route;
        set => _route = value;
    }

    /// <summary>Whether a connection is this session's: its own, or on a routed server one of its match's.</summary>
    private protected bool Holds(NetConnection connection) => _route is null ? connection.Session == this : connection.Route == _route;

    /// <summary>The open connections, in the order they connected.</summary>
    public IReadOnlyList<NetConnection> Connections => _connections;

    /// <summary>The open connection with this id, or none.</summary>
    public NetConnection? FindConnection(int id) => _connectionsById.GetValueOrDefault(id);

    /// <summary>What this session's socket sent and received since it started (zeros when not running).</summary>
    public NetTraffic Traffic => _transport?.Traffic ?? default;

    /// <summary>The local clock the session was given, in seconds.</summary>
    public double LocalTime => _clock();

    /// <summary>The network map last asked for, or null.</summary>
    public string? Map { get; private set; }

    /// <summary>Whether the owner reported <see cref="Map"/> loaded.</summary>
    public bool IsMapLoaded { get; private set; }

    /// <summary>The owner is to load this map and then call <see cref="MapLoadDone"/>.</summary>
    public event Action<string>? MapLoadRequested;

    /// <summary>The owner reported the map loaded.</summary>
    public event Action<string>? MapLoadCompleted;

    /// <summary>The session's socket opened: it runs until it shuts down. A routed server runs from its making and never raises it.</summary>
    public event Action<NetSession>? Started;

    /// <summary>Routes received messages of a kind (at least <see cref="FirstUserKind"/>) to a handler; null removes it.
    /// A message of a kind without a handler is dropped as unknown.</summary>
    public void SetHandler(byte kind, NetMessageHandler? handler)
    {
        if (kind < FirstUserKind) throw new ArgumentOutOfRangeException(nameof(kind), kind, "is reserved for the session");
        _handlers[kind] = handler;
    }

    /// <summary>
    /// Queues one message of <paramref name="kind"/> whose payload is what <paramref name="payload"/> holds; it
    /// leaves at the next <see cref="Flush"/>. False when the connection is not open or the message cannot be sent
    /// (a reserved kind, too large, or unreliable and larger than one datagram).
    /// </summary>
    public bool Send(NetConnection connection, byte kind, BitWriter payload, NetDelivery delivery)
    {
        if (kind < FirstUserKind)
        {
            Log.Error($"Message kind {kind} is reserved for the session; not sent");
            return false;
        }
        SentUserMessage = true;
        return SendCore(connection, kind, payload, delivery);
    }

    /// <summary>Whether a message of the layers above was sent (a client resets it on connecting).</summary>
    private protected bool SentUserMessage { get; set; }

    /// <summary>
    /// Counts a message that the layers above refused (an event forged for someone else, say) against the
    /// connection it came from, as the session counts the messages it cannot read itself.
    /// </summary>
    public void ReportOffence(NetConnection connection, string reason)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!Holds(connection) || connection.Closing) return;
        Reject(connection, reason);
    }

    /// <summary>Tells the session that the map it asked for has loaded.</summary>
    public void MapLoadDone()
    {
        if (Map is null || IsMapLoaded)
        {
            Log.Warning("A map load was reported done with no map load pending");
            return;
        }
        IsMapLoaded = true;
        OnMapLoadDone(Map);
        Raise(MapLoadCompleted, Map, "map load completed");
    }

    /// <summary>Receives what arrived and raises the callbacks (frame step: network poll).</summary>
    public void Poll()
    {
        if (_route is not null)
        {
            if (_route.IsOpen && !_polling) PollRoute(_route);
            return;
        }
        if (_transport is null || _polling) return;
        _polling = true;
        try
        {
            _transport.Receive();
        }
        catch (Exception e)
        {
            // Every message and callback is guarded already; this is the transport itself failing. The game goes on.
            Log.Error($"The network poll failed: {e}");
        }
        finally
        {
            _polling = false;
        }
        if (_shutdownPending) Shutdown();
    }

    /// <summary>Sends what was queued and runs the transport's timers (frame step: network send).</summary>
    public void Flush()
    {
        if (_route is not null)
        {
            if (_route.IsOpen && !_polling) _route.FlushFromMatch(_clock(), _connections);
            return;
        }
        if (_transport is null || _polling) return;
        double now = _clock();
        CloseUnacknowledging(now);
        BeforeFlush(now);
        try
        {
            _transport.Update(now, now - _lastUpdate);
        }
        catch (Exception e)
        {
            Log.Error($"The network send failed: {e}");
        }
        _lastUpdate = now;
    }

    /// <summary>
    /// Closes every connection, telling the other sides, and stops. Each open connection gets its disconnected
    /// callback with <see cref="NetDisconnectReason.LocalClosed"/>. Called from a callback, it happens when
    /// <see cref="Poll"/> returns.
    /// </summary>
    public void Shutdown()
    {
        if (_route is not null)
        {
            ShutdownRoute(_route);
            return;
        }
        if (_transport is null) return;
        if (_polling)
        {
            _shutdownPending = true;
            return;
        }
        _shutdownPending = false;
        var transport = _transport;
        _transport = null;
        transport.Stop();
        var open = _connections.ToArray();
        _connections.Clear();
        _connectionsById.Clear();
        Map = null;
        IsMapLoaded = false;
        WriteLine(IsServer ? "Server stopped" : "Client stopped");
        foreach (var connection in open)
        {
            connection.Closing = true;
            OnDisconnected(connection, NetDisconnectReason.LocalClosed);
        }
        OnStopped();
    }

    /// <summary>A peer that takes our data in without acknowledging it would have it held and resent without end.</summary>
    // The pass runs only when the earliest deadline it saw comes: data sent after a pass is due no sooner than
    // a whole time-out after it, so thousands of quiet connections are not looked at every frame.
    void CloseUnacknowledging(double now)
    {
        if (now < _nextAckCheck) return;
        double next = now + Settings.AckTimeout;
        foreach (var connection in _connections)
        {
            if (connection.Closing || !connection.Link.HasInFlight) continue;
            double oldest = connection.Link.Channels.OldestUnacknowledgedAt(now);
            if (now - oldest > Settings.AckTimeout)
            {
                Log.Error($"Closing {connection}: {connection.Link.Channels.UnacknowledgedBytes} bytes unacknowledged for over {Settings.AckTimeout} s");
                Close(connection);
            }
            else next = Math.Min(next, oldest + Settings.AckTimeout);
        }
        _nextAckCheck = next;
    }

    double _nextAckCheck = double.NegativeInfinity;

    private protected bool StartTransport(int port, bool acceptIncoming)
    {
        var transport = new UdpTransport(this, _clock, Settings.ConnectionKey, acceptIncoming, Settings);
        if (!transport.Start(port)) return false;
        _transport = transport;
        _lastUpdate = _clock();
        _nextAckCheck = double.NegativeInfinity;
        Raise(Started, this, "session started");
        return true;
    }

    private protected List<NetConnection> OpenConnections => _connections;

    /// <summary>Reliable bytes that may wait for one connection, beyond what is in flight.</summary>
    int MaxQueuedBytes => Math.Max(1 << 20, 8 * Settings.MaxMessageBytes);

    private protected UdpTransport Transport => _transport ?? throw new InvalidOperationException("The session is not running");

    private protected bool SendCore(NetConnection connection, byte kind, BitWriter payload, NetDelivery delivery)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(payload);
        if (!IsRunning || !Holds(connection) || !connection.IsConnected) return false;
        int size = 1 + payload.ByteLength;
        if (size > Settings.MaxMessageBytes)
        {
            Log.Error($"A message of kind {kind} is {size} bytes, over the limit of {Settings.MaxMessageBytes}; not sent");
            return false;
        }
        if (delivery != NetDelivery.Reliable && size > connection.Link.MaxUnreliableBytes)
        {
            Log.Error($"An unreliable message of kind {kind} is {size} bytes, more than one datagram holds; not sent");
            return false;
        }
        if (_route is not null)
        {
            // The hub checks the link's queue as it sends: the link is the hub's alone.
            _route.Put(connection, kind, payload.AsSpan(), delivery);
            return true;
        }
        _sendBuffer[0] = kind;
        payload.AsSpan().CopyTo(_sendBuffer.AsSpan(1));
        return SendMessage(connection, _sendBuffer.AsSpan(0, size), delivery);
    }

    /// <summary>
    /// Puts a whole message (kind and payload, checked for size) on a connection's link. From a match's thread,
    /// <paramref name="from"/> is the match's route, which asks the hub to close the connection instead of closing it.
    /// </summary>
    private protected bool SendMessage(NetConnection connection, ReadOnlySpan<byte> message, NetDelivery delivery, NetMatchRoute? from = null)
    {
        if (delivery == NetDelivery.Reliable && connection.Link.Channels.QueuedBytes > MaxQueuedBytes)
        {
            // The other side has stopped taking our messages in; holding more for it would only grow without end.
            if (from is not null)
            {
                from.RequestClose(connection);
                return false;
            }
            Log.Error($"Closing {connection}: {connection.Link.Channels.QueuedBytes} bytes of messages wait unacknowledged");
            Close(connection);
            return false;
        }
        connection.Link.Send(message, delivery);
        return true;
    }

    private protected void RequestMapLoad(string map)
    {
        Map = map;
        IsMapLoaded = false;
        WriteLine($"Loading map {map}");
        Raise(MapLoadRequested, map, "map load requested");
    }

    /// <summary>A routed server's map: the one the hub's clients loaded, known loaded without asking anyone.</summary>
    private protected void RequestMapLoadQuietly(string map)
    {
        Map = map;
        IsMapLoaded = true;
    }

    private protected void ForgetMap()
    {
        Map = null;
        IsMapLoaded = false;
    }

    /// <summary>Closes a connection; its disconnected callback follows from the next <see cref="Poll"/> on.</summary>
    private protected void Close(NetConnection connection)
    {
        if (_route is not null)
        {
            // Only the hub closes links; until it does, the match stops hearing the connection.
            if (!connection.Closing && Holds(connection)) _route.RequestClose(connection);
            return;
        }
        if (connection.Closing) return;
        connection.Closing = true;
        connection.Link.Close();
    }

    private protected void WriteLine(string line)
    {
        Log.Info(line);
        Console.Write(line);
    }

    /// <summary>Runs a callback of the owner; its failure is logged and goes no further.</summary>
    private protected static void Raise<T>(Action<T>? callback, T argument, string name)
    {
        if (callback is null) return;
        try { callback(argument); }
        catch (Exception e) { Log.Error($"A {name} callback failed: {e}"); }
    }

    private protected static void Raise<T1, T2>(Action<T1, T2>? callback, T1 first, T2 second, string name)
    {
        if (callback is null) return;
        try { callback(first, second); }
        catch (Exception e) { Log.Error($"A {name} callback failed: {e}"); }
    }

    /// <summary>Handles a session message of a reserved kind; false when this side takes no such kind.</summary>
    private protected abstract bool HandleControl(NetConnection connection, byte kind, BitReader reader);

    /// <summary>Whether to take a connection request from this address: null to take it, else why not.</summary>
    private protected virtual string? Admit(System.Net.IPEndPoint from) => "this side takes no connections";

    /// <summary>A connection was closed for bad input (after its disconnected callback).</summary>
    private protected virtual void OnClosedForBadInput(NetConnection connection) { }

    private protected abstract void OnConnected(NetConnection connection);
    private protected abstract void OnDisconnected(NetConnection connection, NetDisconnectReason reason);
    private protected abstract void OnConnectFailed(TransportLink link, string detail);
    private protected abstract void OnMapLoadDone(string map);
    private protected virtual void BeforeFlush(double now) { }
    private protected virtual void OnStopped() { }

    void ITransportHandler.OnLinkConnected(TransportLink link)
    {
        var connection = new NetConnection(this, link, _nextConnectionId++);
        double now = _clock();
        connection.ConnectedAt = now;
        connection.BadLevelAt = now;
        connection.MessageTokens = Settings.MessageBurst;
        connection.MessageTokensAt = now;
        link.Connection = connection;
        _connections.Add(connection);
        _connectionsById[connection.Id] = connection;
        OnConnected(connection);
    }

    void ITransportHandler.OnLinkDisconnected(TransportLink link, NetDisconnectReason reason, string detail)
    {
        var connection = link.Connection;
        if (connection is null)
        {
            OnConnectFailed(link, detail);
            return;
        }
        if (!_connections.Remove(connection)) return;
        _connectionsById.Remove(connection.Id);
        connection.Closing = true;
        connection.Route?.Leave(connection, connection.ClosedForBadInput ? NetDisconnectReason.BadInput : reason);
        OnDisconnected(connection, connection.ClosedForBadInput ? NetDisconnectReason.BadInput : reason);
        if (connection.ClosedForBadInput) OnClosedForBadInput(connection);
    }

    void ITransportHandler.OnLinkFault(TransportLink link, string reason)
    {
        if (link.Connection is not { Closing: false } connection) return;
        connection.MessagesReceived++;
        Reject(connection, reason);
    }

    string? ITransportHandler.Admit(System.Net.IPEndPoint from) => Admit(from);

    bool ITransportHandler.MayAnswerRefusal(System.Net.IPEndPoint from) => MayAnswerRefusal(from);

    /// <summary>Whether a refused request from this address may be answered now.</summary>
    private protected virtual bool MayAnswerRefusal(System.Net.IPEndPoint from) => false;

    void ITransportHandler.OnRefused(System.Net.IPEndPoint from, string reason)
    {
        if (RefusalLog.Allow()) Log.Warning(RefusalLog.WithCount($"Refused a connection from {from}: {reason}"));
    }

    void ITransportHandler.OnNetworkError(System.Net.IPEndPoint endPoint, string error)
    {
        if (RefusalLog.Allow()) Log.Warning(RefusalLog.WithCount($"Network error with {endPoint}: {error}"));
    }

    void ITransportHandler.OnLinkReceived(TransportLink link, byte[] data, int offset, int count)
    {
        var connection = link.Connection;
        if (connection is null || connection.Closing) return;
        connection.MessagesReceived++;
        if (!TakeMessageToken(connection))
        {
            Reject(connection, $"over the rate of {Settings.MaxMessagesPerSecond} messages a second");
            return;
        }
        if (count == 0)
        {
            Reject(connection, "an empty message");
            return;
        }
        if (count > Settings.MaxMessageBytes)
        {
            Reject(connection, $"a message of {count} bytes, over the limit of {Settings.MaxMessageBytes}");
            return;
        }
        byte kind = data[offset];
        if (kind >= FirstUserKind && connection.Route is { } route)
        {
            // The match's own traffic is read in the match's world, at its next poll.
            route.Take(connection, data.AsSpan(offset, count));
            return;
        }
        Handle(connection, data, offset, count);
    }

    void Handle(NetConnection connection, byte[] data, int offset, int count)
    {
        byte kind = data[offset];
        _reader.Reset(data, offset + 1, count - 1);
        try
        {
            bool known = kind < FirstUserKind ? HandleControl(connection, kind, _reader) : Dispatch(connection, kind);
            if (!known) Reject(connection, $"unknown message kind {kind}");
        }
        catch (NetReadException e)
        {
            Reject(connection, $"message kind {kind}: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Error($"Handling message kind {kind} from {connection} failed: {e}");
            CountBadMessage(connection);
        }
    }

    bool Dispatch(NetConnection connection, byte kind)
    {
        var handler = _handlers[kind];
        if (handler is null) return false;
        handler(connection, kind, _reader);
        return true;
    }

    bool TakeMessageToken(NetConnection connection)
    {
        double now = _clock();
        connection.MessageTokens = Math.Min(Settings.MessageBurst,
            connection.MessageTokens + (now - connection.MessageTokensAt) * Settings.MaxMessagesPerSecond);
        connection.MessageTokensAt = now;
        if (connection.MessageTokens < 1) return false;
        connection.MessageTokens--;
        return true;
    }

    void Reject(NetConnection connection, string reason)
    {
        if (DropLog.Allow()) Log.Warning(DropLog.WithCount($"Dropped a message from {connection}: {reason}"));
        CountBadMessage(connection);
    }

    void CountBadMessage(NetConnection connection)
    {
        connection.MessagesRejected++;
        double now = _clock();
        // The budget leaks rather than resets: a peer misbehaving at any steady rate above the leak is closed in the end.
        connection.BadLevel = Math.Max(0, connection.BadLevel - (now - connection.BadLevelAt) / Settings.BadMessageLeakSeconds) + 1;
        connection.BadLevelAt = now;
        if (connection.BadLevel < Settings.BadMessageLimit || connection.Closing) return;
        Log.Error($"Closing {connection}: {connection.MessagesRejected} bad messages, over the budget of {Settings.BadMessageLimit}");
        Console.Write($"Closed {connection}: bad messages");
        connection.ClosedForBadInput = true;
        Close(connection);
    }

    // ---- a routed server's side of its route (the match's thread) ----

    void PollRoute(NetMatchRoute route)
    {
        _polling = true;
        try { route.DrainIncoming((NetServer)this); }
        catch (Exception e) { Log.Error($"The network poll failed: {e}"); }
        finally { _polling = false; }
        if (_shutdownPending) Shutdown();
    }

    /// <summary>A connection of the hub plays in this match from now on.</summary>
    private protected void AddRouted(NetConnection connection)
    {
        if (!_connectionsById.TryAdd(connection.Id, connection)) return;
        _connections.Add(connection);
        OnConnected(connection);
    }

    /// <summary>A connection left this match; its disconnected callback runs here as on any session.</summary>
    private protected void RemoveRouted(NetConnection connection, NetDisconnectReason reason)
    {
        if (!_connectionsById.Remove(connection.Id)) return;
        _connections.Remove(connection);
        OnDisconnected(connection, reason);
    }

    /// <summary>A message of the match's traffic, read under the guard every message is read under.</summary>
    private protected void HandleRouted(NetConnection connection, byte[] data, int offset, int count)
    {
        if (!_connectionsById.ContainsKey(connection.Id) || connection.Closing) return;
        Handle(connection, data, offset, count);
    }

    void ShutdownRoute(NetMatchRoute route)
    {
        if (!route.IsOpen) return;
        if (_polling)
        {
            _shutdownPending = true;
            return;
        }
        _shutdownPending = false;
        var open = _connections.ToArray();
        _connections.Clear();
        _connectionsById.Clear();
        route.Close();
        foreach (var connection in open) OnDisconnected(connection, NetDisconnectReason.LocalClosed);
        OnStopped();
    }
}
