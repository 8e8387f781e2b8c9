using System.Net;
using System.Text;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The server side of a session: listens on every local IPv4 address, numbers its connections, tells each one
/// the network map, answers the clients' clock requests and reports the session callbacks.
/// It holds to the limits of its <see cref="NetSession.Settings"/>: connections in all and per address, the connect
/// rate per address, the handshake deadline, and a spell of refusal for an address just closed for bad input.
/// A peer is reported (and sent anything) only once it has proven its address by answering.
/// </summary>
public sealed class NetServer(Func<double> clock, NetSettings? settings = null, NetConsole? console = null)
    : NetSession(clock, settings, console)
{
    const double AddressSweepSeconds = 10;

    readonly BitWriter _control = new();
    readonly Dictionary<IPAddress, AddressRecord> _addresses = [];
    readonly List<NetConnection> _late = [];
    readonly List<NetConnection> _timeReplies = [];
    readonly TimeReplyWriter _timeReply = new();
    double _nextSweep;

    public override bool IsServer => true;

    /// <summary>The UDP port listened on; with port 0 at start, the one the system chose.</summary>
    public int Port { get; private set; }

    /// <summary>The server clock that clients estimate: the local clock the server was given.</summary>
    public double ServerTime => LocalTime;

    public event Action<NetConnection>? ClientConnected;
    public event Action<NetConnection, NetDisconnectReason>? ClientDisconnected;

    /// <summary>A client reported the current map loaded.</summary>
    public event Action<NetConnection>? ClientLoadedMap;

    /// <summary>Starts listening on every local IPv4 address at <paramref name="port"/> (0: any free port).</summary>
    public bool Start(int port)
    {
        if (IsRunning)
        {
            Log.Warning("The server is already running");
            return false;
        }
        if (port is < 0 or > ushort.MaxValue)
        {
            Log.Error($"{port} is not a UDP port");
            return false;
        }
        if (!StartTransport(port, acceptIncoming: true))
        {
            Log.Error($"Could not start the server on port {port}");
            return false;
        }
        Port = Transport.LocalPort;
        WriteLine($"Server listening on port {Port}");
        return true;
    }

    /// <summary>
    /// Makes <paramref name="map"/> the network map: the owner is asked to load it, and every client, now and
    /// later, is told to load it and report back.
    /// </summary>
    public bool LoadMap(string map)
    {
        if (string.IsNullOrEmpty(map) || Encoding.UTF8.GetByteCount(map) > BitWriter.MaxTextBytes)
        {
            Log.Error($"\"{map}\" is not a map name");
            return false;
        }
        RequestMapLoad(map);
        foreach (var connection in OpenConnections)
        {
            connection.HasLoadedMap = false;
            SendLoadMap(connection, map);
        }
        return true;
    }

    /// <summary>Closes one connection; <see cref="ClientDisconnected"/> follows from the next poll on.</summary>
    public void Disconnect(NetConnection connection)
    {
        if (Holds(connection)) Close(connection);
    }

    // ---- matches in worlds of their own ----

    /// <summary>
    /// Opens a route to a match that runs in a world of its own and returns that match's server: it sees only the
    /// connections that <see cref="NetMatchRoute.Join"/> gives it, and sends through this server's socket. See
    /// <see cref="NetMatchRoute"/> for who may call what, on which thread. It writes to a console of its own unless
    /// given one: the hub's is the hub thread's.
    /// </summary>
    public NetServer ForMatch(NetConsole? console = null)
    {
        if (Route is not null) throw new InvalidOperationException("A match's server opens no routes of its own.");
        var route = new NetMatchRoute(this);
        var match = new NetServer(() => LocalTime, Settings, console ?? new NetConsole()) { Route = route, Port = Port };
        match.RouteMap(Map);
        return match;
    }

    /// <summary>The route of a match's server; null for the hub, which has the socket.</summary>
    public NetMatchRoute? MatchRoute => Route;

    void RouteMap(string? map)
    {
        // The hub told the clients the map and heard them load it; the match's world is built on it.
        if (map is null) return;
        RequestMapLoadQuietly(map);
    }

    internal void RouteJoined(NetConnection connection) => AddRouted(connection);

    internal void RouteLeft(NetConnection connection, NetDisconnectReason reason) => RemoveRouted(connection, reason);

    internal void RouteMessage(NetConnection connection, byte[] data, int offset, int count) => HandleRouted(connection, data, offset, count);

    /// <summary>A message a match queued, put on the connection's link now: by the hub, or by the match's own thread (<paramref name="from"/>).</summary>
    internal void SendRouted(NetConnection connection, ReadOnlySpan<byte> message, NetDelivery delivery, NetMatchRoute? from = null)
    {
        if (!IsRunning || connection.Session != this || !connection.IsConnected) return;
        SendMessage(connection, message, delivery, from);
    }

    /// <summary>Whether matches flush their own connections' links, on their own threads (the links send past the transport's queue).</summary>
    internal bool MatchesFlush => Route is null && IsRunning && Transport.SendsDirect;

    /// <summary>
    /// A thread that steps matches starts its turn: from now until <see cref="EndMatchTurn"/>, the datagrams its
    /// matches send gather and leave together (<see cref="NetSettings.SendBatchDatagrams"/>, <see cref="NetSettings.SendBatchWait"/>).
    /// </summary>
    public static void BeginMatchTurn() => DirectSender.BeginBatch();

    /// <summary>The thread's turn ends: what its matches gathered is sent now.</summary>
    public static void EndMatchTurn() => DirectSender.EndBatch();

    /// <summary>Seconds a link may be quiet before it sends a keep-alive.</summary>
    internal double KeepAliveSeconds => Transport.KeepAliveSeconds;

    /// <summary>
    /// Sends a connection's pending clock reply when its link sends anyway, or the reply has waited the hold delay;
    /// false while it waits on. On the hub's thread, or on the thread of the connection's match (<paramref name="from"/>).
    /// </summary>
    internal bool TrySendTimeReply(NetConnection connection, double now, TimeReplyWriter writer, NetMatchRoute? from = null)
    {
        if (connection.Session != this || !connection.IsConnected) return true;
        double held = now - connection.TimeRequestReceived;
        // It rides with the link's next traffic (the entities' next snapshot, mostly) unless it has waited the hold
        // delay; it is stamped when it goes, so the wait costs the client's estimate nothing.
        if (held < Settings.HoldDelay && !connection.Link.Channels.WouldSend(now)) return false;
        SendMessage(connection, writer.Write(connection.TimeRequestNumber, now, held), NetDelivery.Unreliable, from);
        return true;
    }

    /// <summary>A clock reply's message, written into a buffer of its own: one for the hub, one per match.</summary>
    internal sealed class TimeReplyWriter
    {
        readonly BitWriter _payload = new(32);
        readonly byte[] _message = new byte[32];

        public ReadOnlySpan<byte> Write(ushort number, double now, double held)
        {
            _payload.Reset();
            _payload.WriteUInt16(number);
            _payload.WriteDouble(now);
            _payload.WriteUInt16((ushort)Math.Min(ushort.MaxValue, Math.Round(held / ControlKind.TimeHeldUnit)));
            _message[0] = ControlKind.TimeReply;
            _payload.AsSpan().CopyTo(_message.AsSpan(1));
            return _message.AsSpan(0, 1 + _payload.ByteLength);
        }
    }

    /// <summary>Connection requests refused since the server started (limits, bans, wrong key).</summary>
    public long Refused { get; private set; }

    /// <summary>Datagrams dropped unread since the server started: over their address's share of the intake.</summary>
    public long DatagramsOverShare => IsRunning ? Transport.DatagramsOverShare : 0;

    /// <summary>Connections closed for not finishing their handshake in time.</summary>
    public long HandshakesTimedOut { get; private set; }

    /// <summary>One answer to a refused request per address per <see cref="NetSettings.RefusalAnswerInterval"/>, shared by all its ports.</summary>
    private protected override bool MayAnswerRefusal(IPEndPoint from)
    {
        double now = LocalTime;
        var record = RecordOf(from.Address, now);
        if (now < record.NextAnswerAt) return false;
        record.NextAnswerAt = now + Settings.RefusalAnswerInterval;
        return true;
    }

    AddressRecord RecordOf(IPAddress address, double now)
    {
        if (!_addresses.TryGetValue(address, out var record))
            _addresses.Add(address, record = new AddressRecord { Tokens = Settings.ConnectBurstPerAddress, At = now });
        return record;
    }

    private protected override string? Admit(IPEndPoint from)
    {
        string? refusal = Judge(from);
        if (refusal is not null) Refused++;
        return refusal;
    }

    string? Judge(IPEndPoint from)
    {
        double now = LocalTime;
        var address = from.Address;
        var record = RecordOf(address, now);
        if (now < record.BannedUntil) return $"closed for bad input, refused for {record.BannedUntil - now:0.#} s more";
        record.Tokens = Math.Min(Settings.ConnectBurstPerAddress, record.Tokens + (now - record.At) * Settings.ConnectRatePerAddress);
        record.At = now;
        if (record.Tokens < 1) return "connecting too often";
        record.Tokens--;
        if (Transport.LinkCount >= Settings.MaxConnections) return $"the server is full ({Settings.MaxConnections} connections)";
        if (Transport.CountLinksFrom(address) >= Settings.MaxConnectionsPerAddress)
            return $"{Settings.MaxConnectionsPerAddress} connections from that address already";
        return null;
    }

    /// <summary>
    /// An address is refused only once several of its connections were closed for bad input (many players may
    /// share one address), and for longer each time it comes to that again.
    /// </summary>
    private protected override void OnClosedForBadInput(NetConnection connection)
    {
        if (Settings.OffenderBanSeconds <= 0) return;
        double now = LocalTime;
        var address = connection.RemoteEndPoint.Address;
        var record = RecordOf(address, now);
        if (now - record.LastOffenceAt > Settings.OffenderMemorySeconds) record.Offenders = record.Bans = 0;
        record.LastOffenceAt = now;
        if (++record.Offenders < Settings.OffendersBeforeBan) return;
        double spell = Settings.OffenderBanSeconds * Math.Pow(2, Math.Min(record.Bans, 6));
        record.Bans++;
        record.Offenders = 0;
        record.BannedUntil = now + spell;
        WriteLine($"Refusing {address} for {spell:0.#} s: {Settings.OffendersBeforeBan} of its connections closed for bad input");
    }

    void SendLoadMap(NetConnection connection, string map)
    {
        connection.MapSentAt = LocalTime;
        _control.Reset();
        _control.WriteString(map);
        SendCore(connection, ControlKind.LoadMap, _control, NetDelivery.Reliable);
    }

    private protected override bool HandleControl(NetConnection connection, byte kind, BitReader reader)
    {
        switch (kind)
        {
            case ControlKind.MapLoaded:
                string map = reader.ReadString();
                reader.ExpectEnd();
                // Only a report that crossed a map change is honest; it is still dropped, with the others.
                if (map != Map) throw new NetReadException($"map {map} reported loaded, which is not the current map");
                if (connection.HasLoadedMap) throw new NetReadException("the map was reported loaded twice");
                connection.HasLoadedMap = true;
                WriteLine($"Client {connection.Id} loaded map {map}");
                Raise(ClientLoadedMap, connection, "client loaded map");
                return true;
            case ControlKind.TimeRequest:
                ushort number = reader.ReadUInt16();
                reader.ExpectEnd();
                // One answer per flush: a client asking faster gets its latest request answered.
                connection.TimeRequestNumber = number;
                connection.TimeRequestReceived = LocalTime;
                if (!connection.TimeReplyPending) _timeReplies.Add(connection);
                connection.TimeReplyPending = true;
                return true;
            default:
                return false;
        }
    }

    private protected override void BeforeFlush(double now)
    {
        CloseLateHandshakes(now);
        if (now >= _nextSweep) SweepAddresses(now);
        // Only the connections that asked: most of a busy server's are quiet in any one frame. A connection's match
        // answers for it while the match flushes its links; one that waits stays listed here, so that it is answered
        // by the hub should its match end first.
        bool matchesFlush = MatchesFlush;
        for (int i = _timeReplies.Count - 1; i >= 0; i--)
        {
            var connection = _timeReplies[i];
            if (connection.TimeReplyPending)
            {
                if (matchesFlush && connection.Route is { IsOpen: true }) continue;
                if (!TrySendTimeReply(connection, now, _timeReply)) continue;
            }
            connection.TimeReplyPending = false;
            _timeReplies[i] = _timeReplies[^1];
            _timeReplies.RemoveAt(_timeReplies.Count - 1);
        }
    }

    // The pass runs only when the earliest deadline it saw comes (a little before it, against rounding), or when the
    // clock went back: a deadline only ever moves later, since a connection's start and the sending of its map are
    // stamped with the clock of their moment, never before the pass. So a full server's thousands of connections
    // that have the map are not looked at every frame.
    void CloseLateHandshakes(double now)
    {
        if (Map is null)
        {
            _nextLateCheck = double.NegativeInfinity;
            return;
        }
        if (now < _nextLateCheck && now >= _lateCheckedAt) return;
        _lateCheckedAt = now;
        double timeout = Settings.HandshakeTimeout, next = now + timeout;
        foreach (var connection in OpenConnections)
        {
            if (connection.HasLoadedMap || connection.Closing) continue;
            double since = Math.Max(connection.ConnectedAt, connection.MapSentAt);
            if (now - since > timeout) _late.Add(connection);
            else next = Math.Min(next, since + timeout);
        }
        _nextLateCheck = next - LateCheckMargin;
        foreach (var connection in _late)
        {
            HandshakesTimedOut++;
            DropLog.Warning($"Closing {connection}: map {Map} not reported loaded within {Settings.HandshakeTimeout} s");
            Close(connection);
        }
        _late.Clear();
    }

    double _nextLateCheck = double.NegativeInfinity, _lateCheckedAt;

    /// <summary>Seconds before a handshake's deadline that its pass may run.</summary>
    const double LateCheckMargin = 0.001;

    /// <summary>Forgets addresses that are neither refused nor short of connect allowance, so spoofed ones do not pile up.</summary>
    void SweepAddresses(double now)
    {
        _nextSweep = now + AddressSweepSeconds;
        List<IPAddress>? idle = null;
        foreach (var (address, record) in _addresses)
        {
            bool refilled = record.Tokens + (now - record.At) * Settings.ConnectRatePerAddress >= Settings.ConnectBurstPerAddress;
            bool remembered = record.Offenders + record.Bans > 0 && now - record.LastOffenceAt <= Settings.OffenderMemorySeconds;
            if (refilled && now >= record.BannedUntil && now >= record.NextAnswerAt && !remembered) (idle ??= []).Add(address);
        }
        if (idle is null) return;
        foreach (var address in idle) _addresses.Remove(address);
    }

    sealed class AddressRecord
    {
        public double Tokens, At, BannedUntil, LastOffenceAt, NextAnswerAt;
        public int Offenders, Bans;
    }

    private protected override void OnConnected(NetConnection connection)
    {
        if (Route is not null)
        {
            // A match's server: the connection joined the match; the hub did the handshake.
            Raise(ClientConnected, connection, "client joined the match");
            return;
        }
        WriteLine($"Client {connection.Id} connected from {connection.RemoteEndPoint}");
        if (Map is not null) SendLoadMap(connection, Map);
        Raise(ClientConnected, connection, "client connected");
    }

    private protected override void OnDisconnected(NetConnection connection, NetDisconnectReason reason)
    {
        if (Route is null) WriteLine($"Client {connection.Id} disconnected: {reason}");
        Raise(ClientDisconnected, connection, reason, "client disconnected");
    }

    // A server makes no outgoing connections.
    private protected override void OnConnectFailed(TransportLink link, string detail) { }

    // The server's own map load concerns only its owner.
    private protected override void OnMapLoadDone(string map) { }
}
