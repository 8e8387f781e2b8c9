using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using Kestra.Net;
using LiteNetLib;

namespace Kestra.Bench;

/// <summary>
/// Probes a running match server from outside, on loopback, the way an attacker would, and prints what each probe
/// drew: a connect from an address that never answers, thousands of connections from one address, a flood of
/// one-byte datagrams while a client tries to get in, an offender reconnecting. Every loop is bounded in count
/// and time. Give the server's process id to read its CPU time.
/// </summary>
public sealed class ServerProbeBench : IBench
{
    const string Key = "kestra/1";

    public string Name => "server-probe";
    public string Description => "hostile probes against a running server: PORT [server pid] [probe: all|amplify|connections|flood|offender]";

    public void Run(string[] args)
    {
        if (args.Length < 1) throw new ArgumentException("the server's port is needed");
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int pid = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        string which = args.Length > 2 ? args[2] : "all";
        using var scope = new World().Enter();
        if (which is "all" or "amplify") Amplify(port);
        if (which is "all" or "connections") Connections(port, 5000);
        if (which is "all" or "flood") Flood(port, pid, 60_000, 5);
        if (which is "all" or "offender") Offender(port);
    }

    static double Now(Stopwatch wall) => wall.Elapsed.TotalSeconds;

    /// <summary>One connect request, then silence, as from a forged address: what comes back in 4 s.</summary>
    static void Amplify(int port)
    {
        var wall = Stopwatch.StartNew();
        using var relay = new LossyRelay(port, () => Now(wall));
        var peer = new RawClient();
        peer.Connect(relay.Port, hello: false);
        relay.Pump();
        peer.Update(0);
        // The request is out; the peer is never stepped again.
        while (Now(wall) < 4)
        {
            relay.Pump();
            Thread.Sleep(5);
        }
        relay.Pump();
        Console.WriteLine($"probe amplify: sent {relay.DatagramsFromClients} datagrams, {relay.BytesFromClients} bytes; " +
                          $"drew {relay.DatagramsFromServer} datagrams, {relay.BytesFromServer} bytes in 4 s (UDP payloads)");
        peer.Stop();
    }

    /// <summary>Many connections from one address, each stepped as a live client would be; how many are kept after 10 s.</summary>
    static void Connections(int port, int count)
    {
        var peers = new List<RawClient>(count);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            var peer = new RawClient();
            peer.Connect(port, hello: true);
            peers.Add(peer);
        }
        double last = 0;
        while (Now(wall) < 10)
        {
            double now = Now(wall);
            foreach (var peer in peers)
            {
                peer.Poll();
                peer.Update((now - last) * 1000);
            }
            last = now;
            Thread.Sleep(10);
        }
        int connected = peers.Count(p => p.IsConnected), refused = peers.Count(p => p.Rejected);
        Console.WriteLine($"probe connections: {count} connects from one address; after 10 s {connected} connected, {refused} refused");
        foreach (var peer in peers) peer.Stop();
    }

    /// <summary>One-byte datagrams at the given rate for some seconds while a real client connects and loads the map.</summary>
    static void Flood(int port, int pid, int perSecond, double seconds)
    {
        var wall = Stopwatch.StartNew();
        using var noise = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        noise.SendBufferSize = 1 << 22;
        var target = new IPEndPoint(IPAddress.Loopback, port);
        byte[] datagram = [0xEE];
        var client = new NetClient(() => Now(wall));
        client.MapLoadRequested += _ => client.MapLoadDone();
        double cpuBefore = ProcessCpu(pid);
        long sent = 0;
        double joinedAt = -1, startAt = 0.5;
        while (Now(wall) < seconds)
        {
            double now = Now(wall);
            long due = (long)(now * perSecond);
            for (; sent < due; sent++) noise.SendTo(datagram, target);
            if (now >= startAt && !client.IsRunning) client.Connect("127.0.0.1", port);
            client.Poll();
            client.Flush();
            if (joinedAt < 0 && client.IsMapLoaded) joinedAt = now - startAt;
            Thread.Sleep(1);
        }
        double cpu = ProcessCpu(pid) - cpuBefore;
        Console.WriteLine($"probe flood: {sent} one-byte datagrams in {seconds:F0} s ({sent / seconds:F0}/s); a client started connecting after 0.5 s " +
                          (joinedAt >= 0 ? $"and had loaded the map {joinedAt:F2} s later" : "and never got in") +
                          (pid > 0 ? $"; server CPU {cpu / seconds * 100:F0} % of one core" : ""));
        client.Shutdown();
    }

    /// <summary>A connection that sends bad messages until it is closed, then reconnects as fast as it can for 6 s.</summary>
    static void Offender(int port)
    {
        var wall = Stopwatch.StartNew();
        var peer = new RawClient();
        peer.Connect(port, hello: true);
        double last = 0;
        int bad = 0;
        while (Now(wall) < 3 && peer.DisconnectReason is null)
        {
            double now = Now(wall);
            peer.Poll();
            if (peer.IsConnected && bad < 64)
            {
                peer.SendRaw([0, 1, 2]);
                bad++;
            }
            peer.Update((now - last) * 1000);
            last = now;
            Thread.Sleep(5);
        }
        Console.WriteLine($"probe offender: closed after {bad} bad messages ({peer.DisconnectReason?.ToString() ?? "not closed"})");
        peer.Stop();
        int accepted = 0, attempts = 0;
        double until = Now(wall) + 6;
        while (Now(wall) < until)
        {
            var again = new RawClient();
            again.Connect(port, hello: true);
            attempts++;
            double start = Now(wall), prev = start;
            while (Now(wall) - start < 0.08 && !again.IsConnected && !again.Rejected)
            {
                again.Poll();
                again.Update((Now(wall) - prev) * 1000);
                prev = Now(wall);
                Thread.Sleep(2);
            }
            if (again.IsConnected) accepted++;
            again.Stop();
        }
        Console.WriteLine($"probe offender: then {attempts} reconnects in 6 s, {accepted} accepted");
    }

    static double ProcessCpu(int pid)
    {
        if (pid <= 0 || !File.Exists($"/proc/{pid}/stat")) return 0;
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>A bare transport peer of the kind the game's client uses; it can send a first datagram of the game's channels.</summary>
    sealed class RawClient
    {
        readonly EventBasedNetListener _listener = new();
        readonly NetManager _manager;
        bool _hello, _greeted;

        public RawClient()
        {
            _manager = new NetManager(_listener) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 5000 };
            _listener.PeerConnectedEvent += p => Peer = p;
            _listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.Reason;
        }

        public NetPeer? Peer { get; private set; }
        public DisconnectReason? DisconnectReason { get; private set; }
        public bool IsConnected => Peer is { ConnectionState: ConnectionState.Connected };
        public bool Rejected => DisconnectReason == LiteNetLib.DisconnectReason.ConnectionRejected;

        public void Connect(int port, bool hello)
        {
            _hello = hello;
            _manager.StartInManualMode(0);
            _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Key);
        }

        public void Poll() => _manager.PollEvents();

        public void Update(double elapsedMs)
        {
            if (_hello && !_greeted && IsConnected)
            {
                _greeted = true;
                Peer!.Send([0], DeliveryMethod.Unreliable); // an empty datagram of the game's channels: the address answers
            }
            _manager.ManualUpdate((float)elapsedMs);
        }

        public void SendRaw(byte[] bytes) => Peer?.Send(bytes, DeliveryMethod.ReliableOrdered);

        public void Stop() => _manager.Stop();
    }
}
