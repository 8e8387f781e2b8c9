using System.Net;
using System.Net.Sockets;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The client side of a session: one connection to a server, the map load the server asks for, and an estimate
/// of the server's clock kept from regular samples.
/// </summary>
public sealed class NetClient(Func<double> clock, NetSettings? settings = null, NetConsole? console = null)
    : NetSession(clock, settings, console)
{
    readonly BitWriter _control = new();
    readonly ServerClockEstimate _serverClock = new();
    TransportLink? _connecting;
    double _nextTimeRequest;
    double _lastTimeRequest;
    // The send times of the latest clock requests, by number: a reply names its request and the time stays here.
    readonly (ushort Number, double SentAt)[] _timeRequests = new (ushort, double)[8];
    ushort _nextTimeRequestNumber;

    public override bool IsServer => false;

    /// <summary>The connection to the server while it is open.</summary>
    public NetConnection? ServerConnection { get; private set; }

    public bool IsConnecting => _connecting is not null;
    public bool IsConnected => ServerConnection is { IsConnected: true };

    /// <summary>Whether at least one clock sample has arrived since connecting.</summary>
    public bool IsTimeSynced => _serverClock.HasEstimate;

    /// <summary>The estimated server clock, in seconds; the local clock until the first sample.</summary>
    public double ServerTime => LocalTime + _serverClock.Offset;

    public event Action<NetConnection>? Connected;

    /// <summary>The connection to the server closed (reason <see cref="NetDisconnectReason.LocalClosed"/> when
    /// this side closed it). A connect that never succeeded raises nothing.</summary>
    public event Action<NetConnection, NetDisconnectReason>? Disconnected;

    /// <summary>Opens a socket on any local port and connects to the server; a session already running is shut down first.</summary>
    public bool Connect(string host, int port)
    {
        if (port is < 1 or > ushort.MaxValue)
        {
            Log.Error($"{port} is not a UDP port");
            return false;
        }
        if (!TryResolve(host, out var address))
        {
            Log.Error($"Could not find the server address \"{host}\"");
            return false;
        }
        Shutdown();
        if (!StartTransport(0, acceptIncoming: false))
        {
            Log.Error("Could not open a client socket");
            return false;
        }
        var endPoint = new IPEndPoint(address, port);
        _connecting = Transport.Connect(endPoint);
        WriteLine($"Connecting to {endPoint}");
        return true;
    }

    /// <summary>Sends one message to the server; see <see cref="NetSession.Send"/>.</summary>
    public bool Send(byte kind, BitWriter payload, NetDelivery delivery) =>
        ServerConnection is { } server && Send(server, kind, payload, delivery);

    /// <summary>Closes the connection to the server (or the attempt); <see cref="Disconnected"/> follows from the next poll on.</summary>
    public void Disconnect()
    {
        if (ServerConnection is { } server) Close(server);
        else _connecting?.Close();
    }

    static bool TryResolve(string host, out IPAddress address)
    {
        address = IPAddress.None;
        if (string.IsNullOrWhiteSpace(host)) return false;
        if (IPAddress.TryParse(host, out var parsed))
        {
            address = parsed;
            return parsed.AddressFamily == AddressFamily.InterNetwork;
        }
        try
        {
            foreach (var candidate in Dns.GetHostAddresses(host))
            {
                if (candidate.AddressFamily != AddressFamily.InterNetwork) continue;
                address = candidate;
                return true;
            }
        }
        catch (SocketException) { }
        catch (ArgumentException) { }
        return false;
    }

    private protected override bool HandleControl(NetConnection connection, byte kind, BitReader reader)
    {
        switch (kind)
        {
            case ControlKind.LoadMap:
                string map = reader.ReadString();
                reader.ExpectEnd();
                if (map.Length == 0) throw new NetReadException("no map name");
                RequestMapLoad(map);
                return true;
            case ControlKind.TimeReply:
                ushort number = reader.ReadUInt16();
                double serverSent = reader.ReadFiniteDouble();
                double held = reader.ReadUInt16() * ControlKind.TimeHeldUnit;
                reader.ExpectEnd();
                double now = LocalTime;
                var request = _timeRequests[number % _timeRequests.Length];
                // A reply to a request long replaced (or from before a reconnect) is late, not false: it is let go.
                if (request.Number != number || request.SentAt > now || now - request.SentAt > Settings.DisconnectTimeout) return true;
                _serverClock.AddSample(request.SentAt, serverSent - held, serverSent, now);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether this side holds entities from the server (it is in a match).</summary>
    public bool HoldsEntities { get; internal set; }

    /// <summary>
    /// Neither holding entities nor having sent a message of its own since connecting: waiting to be paired. An
    /// idle client samples the clock only every <see cref="NetSettings.IdleTimeSyncInterval"/>, once a first
    /// sample has come back.
    /// </summary>
    public bool IsIdle => !HoldsEntities && !SentUserMessage;

    private protected override void BeforeFlush(double now)
    {
        if (ServerConnection is not { IsConnected: true } server || now < _nextTimeRequest) return;
        _nextTimeRequest = now + Settings.TimeSyncInterval;
        // Idle samples keep to the same grid, so a client that becomes busy samples on its next beat. They wait for a
        // first reply: until then a lost request would hold up the proof of the address.
        if (IsIdle && IsTimeSynced && now - _lastTimeRequest < Settings.IdleTimeSyncInterval - Settings.TimeSyncInterval / 2) return;
        _lastTimeRequest = now;
        ushort number = _nextTimeRequestNumber++;
        _timeRequests[number % _timeRequests.Length] = (number, now);
        _control.Reset();
        _control.WriteUInt16(number);
        SendCore(server, ControlKind.TimeRequest, _control, NetDelivery.Unreliable);
    }

    private protected override void OnConnected(NetConnection connection)
    {
        _connecting = null;
        ServerConnection = connection;
        _serverClock.Reset();
        Array.Fill(_timeRequests, ((ushort)0, double.NegativeInfinity));
        HoldsEntities = false;
        SentUserMessage = false;
        _nextTimeRequest = LocalTime;
        WriteLine($"Connected to {connection.RemoteEndPoint}");
        Raise(Connected, connection, "connected");
    }

    private protected override void OnDisconnected(NetConnection connection, NetDisconnectReason reason)
    {
        if (ServerConnection == connection) ServerConnection = null;
        ForgetMap();
        WriteLine($"Disconnected from {connection.RemoteEndPoint}: {reason}");
        Raise(Disconnected, connection, reason, "disconnected from server");
    }

    private protected override void OnConnectFailed(TransportLink link, string detail)
    {
        if (link != _connecting) return;
        _connecting = null;
        Log.Warning($"Could not connect to {link.RemoteEndPoint}: {detail}");
        Console.Write($"Could not connect to {link.RemoteEndPoint}");
    }

    private protected override void OnMapLoadDone(string map)
    {
        if (ServerConnection is not { IsConnected: true } server) return;
        _control.Reset();
        _control.WriteString(map);
        SendCore(server, ControlKind.MapLoaded, _control, NetDelivery.Reliable);
    }

    private protected override void OnStopped()
    {
        _connecting = null;
        ServerConnection = null;
        HoldsEntities = false;
        SentUserMessage = false;
        _serverClock.Reset();
    }
}
