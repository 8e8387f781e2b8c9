using System.Text;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The server side of a session: listens on every local IPv4 address, numbers its connections, tells each one
/// the network map, answers the clients' clock requests and reports the session callbacks.
/// </summary>
public sealed class NetServer(Func<double> clock, NetSettings? settings = null, NetConsole? console = null)
    : NetSession(clock, settings, console)
{
    readonly BitWriter _control = new();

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
        if (connection.Session == this) Close(connection);
    }

    public NetConnection? FindConnection(int id)
    {
        foreach (var connection in OpenConnections)
            if (connection.Id == id) return connection;
        return null;
    }

    void SendLoadMap(NetConnection connection, string map)
    {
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
                double sent = reader.ReadFiniteDouble();
                reader.ExpectEnd();
                // One answer per flush: a client asking faster gets its latest request answered.
                connection.TimeRequestSent = sent;
                connection.TimeRequestReceived = LocalTime;
                connection.TimeReplyPending = true;
                return true;
            default:
                return false;
        }
    }

    private protected override void BeforeFlush(double now)
    {
        foreach (var connection in OpenConnections)
        {
            if (!connection.TimeReplyPending) continue;
            connection.TimeReplyPending = false;
            _control.Reset();
            _control.WriteDouble(connection.TimeRequestSent);
            _control.WriteDouble(connection.TimeRequestReceived);
            _control.WriteDouble(now);
            SendCore(connection, ControlKind.TimeReply, _control, NetDelivery.Unreliable);
        }
    }

    private protected override void OnConnected(NetConnection connection)
    {
        WriteLine($"Client {connection.Id} connected from {connection.RemoteEndPoint}");
        if (Map is not null) SendLoadMap(connection, Map);
        Raise(ClientConnected, connection, "client connected");
    }

    private protected override void OnDisconnected(NetConnection connection, NetDisconnectReason reason)
    {
        WriteLine($"Client {connection.Id} disconnected: {reason}");
        Raise(ClientDisconnected, connection, reason, "client disconnected");
    }

    // A server makes no outgoing connections.
    private protected override void OnConnectFailed(TransportLink link, string detail) { }

    // The server's own map load concerns only its owner.
    private protected override void OnMapLoadDone(string map) { }
}
