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
    static readonly string Key = new Kestra.Net.NetSettings().ConnectionKey;

    public string Name => "server-probe";
    public string Description => "hostile probes against a running server: PORT [server pid] " +
                                 "[probe: all|amplify|connections|flood|offender|squatter|storm|pairflood|reflection|spoofed|idle|noack]";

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
        if (which is "all" or "squatter") Squatter(port);
        if (which is "all" or "storm") Storm(port, 1300, 30);
        if (which is "all" or "pairflood")
        {
            PairUnderFlood(port, pid, 100_000, 1, 10);
            PairUnderFlood(port, pid, 60_000, 1000, 10);
        }
        if (which is "all" or "reflection") Reflection(port, 2000);
        if (which is "all" or "spoofed") Spoofed(port, pid, 3000);
        if (which is "all" or "idle") Idle(port, pid, 2000, 10);
        if (which is "all" or "noack") NoAck(port);
    }

    /// <summary>Steps the bots (and <paramref name="each"/>) about every 5 ms until <paramref name="done"/> or the time is up.</summary>
    static void Drive(Stopwatch wall, double until, IEnumerable<PairingBot> bots, Func<bool>? done = null, Action? each = null)
    {
        var list = bots.ToList();
        while (Now(wall) < until && !(done?.Invoke() ?? false))
        {
            foreach (var bot in list) bot.Step();
            each?.Invoke();
            Thread.Sleep(5);
        }
    }

    static List<RawClient> RawPeers(int count, int port, bool hello)
    {
        var peers = new List<RawClient>(count);
        for (int i = 0; i < count; i++)
        {
            var peer = new RawClient();
            peer.Connect(port, hello);
            peers.Add(peer);
        }
        return peers;
    }

    /// <summary>Steps every peer (and <paramref name="each"/>) about every 10 ms until <paramref name="until"/>.</summary>
    static void StepFor(Stopwatch wall, double until, List<RawClient> peers, Action? each = null)
    {
        double last = Now(wall);
        while (Now(wall) < until)
        {
            double now = Now(wall);
            foreach (var peer in peers)
            {
                peer.Poll();
                peer.Update((now - last) * 1000);
            }
            each?.Invoke();
            last = now;
            Thread.Sleep(10);
        }
    }

    static string Waited(PairingBot bot) => bot.HasStarted ? $"{bot.StartedAt - bot.ConnectedAt:F2} s" : "never";

    /// <summary>A first player that never answers its poke; a newcomer, and a third client after it: when does the newcomer's match begin?</summary>
    static void Squatter(int port)
    {
        var wall = Stopwatch.StartNew();
        var squatter = new PairingBot(() => Now(wall), answersPokes: false);
        squatter.Connect(port);
        Drive(wall, 1, [squatter]);
        var newcomer = new PairingBot(() => Now(wall));
        newcomer.Connect(port);
        Drive(wall, 2, [squatter, newcomer]);
        var third = new PairingBot(() => Now(wall));
        third.Connect(port);
        Drive(wall, 22, [squatter, newcomer, third], () => newcomer.HasStarted && third.HasStarted);
        Console.WriteLine($"probe squatter: a first player never answers its poke; the newcomer's match began after {Waited(newcomer)}, " +
                          $"the third client's after {Waited(third)} (20 s at most); the squatter is {(squatter.IsConnected ? "still connected" : "closed")}");
        foreach (var bot in new[] { squatter, newcomer, third }) bot.Stop();
    }

    /// <summary>Connections opened and proven from many addresses, as a reconnect storm; two real clients join in the middle.</summary>
    static void Storm(int port, int connects, double seconds)
    {
        var wall = Stopwatch.StartNew();
        var storm = new List<RawClient>();
        var real = new List<PairingBot>();
        double last = 0;
        while (Now(wall) < seconds + 10 && !(real.Count == 2 && real.All(b => b.HasStarted)))
        {
            double now = Now(wall);
            int due = Math.Min(connects, (int)(now / seconds * connects));
            while (storm.Count < due)
            {
                var raw = new RawClient();
                int n = storm.Count;
                // Within each address's allowance, so that every one of them is taken in.
                raw.Connect(port, hello: true, IPAddress.Parse($"127.3.{n / 6 / 250 % 250}.{n / 6 % 250 + 1}"));
                storm.Add(raw);
            }
            if (real.Count == 0 && now >= seconds / 3)
                for (int i = 0; i < 2; i++)
                {
                    var bot = new PairingBot(() => Now(wall));
                    bot.Connect(port);
                    real.Add(bot);
                }
            if (now - last >= 0.05)
            {
                foreach (var raw in storm)
                {
                    raw.Poll();
                    raw.Update((now - last) * 1000);
                }
                last = now;
            }
            foreach (var bot in real) bot.Step();
            Thread.Sleep(2);
        }
        Console.WriteLine($"probe storm: {storm.Count} connections opened from {(storm.Count + 5) / 6} addresses over {seconds:F0} s, {storm.Count(r => r.IsConnected)} still open at the end; " +
                          $"two real clients joined after {seconds / 3:F0} s and their matches began after {Waited(real[0])} and {Waited(real[1])}");
        foreach (var raw in storm) raw.Stop();
        foreach (var bot in real) bot.Stop();
    }

    /// <summary>Junk datagrams from one or many addresses while two real clients pair: how long until their match begins, and the server's CPU.</summary>
    static void PairUnderFlood(int port, int pid, int perSecond, int addresses, double seconds)
    {
        var wall = Stopwatch.StartNew();
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var sockets = new List<Socket>();
        for (int i = 0; i < addresses; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { SendBufferSize = 1 << 22 };
            if (addresses > 1) socket.Bind(new IPEndPoint(IPAddress.Parse($"127.4.{i / 250}.{i % 250 + 1}"), 0));
            sockets.Add(socket);
        }
        byte[] datagram = [0xEE];
        var bots = new List<PairingBot>();
        double cpuBefore = ProcessCpu(pid);
        long sent = 0;
        while (Now(wall) < seconds)
        {
            double now = Now(wall);
            long due = (long)(now * perSecond);
            for (; sent < due; sent++) sockets[(int)(sent % sockets.Count)].SendTo(datagram, target);
            if (bots.Count == 0 && now >= 1)
                for (int i = 0; i < 2; i++)
                {
                    var bot = new PairingBot(() => Now(wall));
                    bot.Connect(port);
                    bots.Add(bot);
                }
            foreach (var bot in bots) bot.Step();
            Thread.Sleep(1);
        }
        double cpu = ProcessCpu(pid) - cpuBefore;
        Console.WriteLine($"probe pairflood: {sent / seconds:F0} junk datagrams a second from {addresses} address(es) for {seconds:F0} s; two real clients joined after 1 s " +
                          $"and their matches began after {Waited(bots[0])} and {Waited(bots[1])}" + (pid > 0 ? $"; server CPU {cpu / seconds * 100:F0} % of one core" : ""));
        foreach (var socket in sockets) socket.Dispose();
        foreach (var bot in bots) bot.Stop();
    }

    /// <summary>Connect requests from many source ports of one address, all of them refused once the address's allowance is spent: bytes out per byte in.</summary>
    static void Reflection(int port, int count)
    {
        var wall = Stopwatch.StartNew();
        using var relay = new LossyRelay(port, () => Now(wall));
        var peers = RawPeers(count, relay.Port, hello: false);
        StepFor(wall, 6, peers, relay.Pump);
        relay.Pump();
        Console.WriteLine($"probe reflection: {count} source ports of one address asked {relay.DatagramsFromClients} times ({relay.BytesFromClients} B) in 6 s " +
                          $"and drew {relay.DatagramsFromServer} datagrams ({relay.BytesFromServer} B): {(double)relay.BytesFromServer / Math.Max(1, relay.BytesFromClients):F3} bytes out per byte in");
        foreach (var peer in peers) peer.Stop();
    }

    /// <summary>One connect request from each of many addresses that never answer, as forged sources would: the server's memory then and after the handshake deadline.</summary>
    static void Spoofed(int port, int pid, int count)
    {
        long before = ProcessRss(pid);
        var peers = new List<RawClient>();
        for (int i = 0; i < count; i++)
        {
            var peer = new RawClient();
            peer.Connect(port, hello: false, IPAddress.Parse($"127.5.{i / 250}.{i % 250 + 1}"));
            peer.Update(0);
            peers.Add(peer);
        }
        Thread.Sleep(2000);
        long peak = ProcessRss(pid);
        Thread.Sleep(18000); // past the handshake deadline and the sweep of address records
        long after = ProcessRss(pid);
        Console.WriteLine($"probe spoofed: {count} half-open peers from as many silent addresses; server memory {before / 1024} MiB before, " +
                          $"{peak / 1024} MiB 2 s later, {after / 1024} MiB after 20 s (resident set)");
        foreach (var peer in peers) peer.Stop();
    }

    /// <summary>Bare clients that connect and load the map and then only keep their connection: the server's CPU while they are held.</summary>
    static void Idle(int port, int pid, int count, double seconds)
    {
        var wall = Stopwatch.StartNew();
        Func<double> now = () => Now(wall);
        double cpuStart = ProcessCpu(pid);
        var clients = IdleClients.Connect(count, port, now, out int connected, out double took);
        double cpuConnect = ProcessCpu(pid) - cpuStart;
        double settleUntil = now() + 15; // past the pairing deadlines: what is left is held idle
        double cpuBefore = ProcessCpu(pid);
        while (now() < settleUntil) IdleClients.Frame(clients, now);
        double cpuSettle = ProcessCpu(pid) - cpuBefore;
        int held = clients.Count(c => c.IsConnected);
        cpuBefore = ProcessCpu(pid);
        double start = now();
        while (now() - start < seconds) IdleClients.Frame(clients, now);
        double cpu = ProcessCpu(pid) - cpuBefore;
        int heldAtEnd = clients.Count(c => c.IsConnected);
        Console.WriteLine($"probe idle: {connected} of {count} clients connected and loaded the map in {took:F1} s (server CPU {cpuConnect / Math.Max(took, 0.1) * 100:F0} %); " +
                          $"the next 15 s server CPU {cpuSettle / 15 * 100:F0} %, after which {held} were held; then {cpu / seconds * 100:F1} % of one core " +
                          $"for {seconds:F0} s with {heldAtEnd} held, {ProcessRss(pid) / 1024} MiB");
        foreach (var client in clients) client.Shutdown();
    }

    /// <summary>A peer that reports the map loaded and keeps its transport alive, but never acknowledges anything: how long it is kept.</summary>
    static void NoAck(int port)
    {
        var wall = Stopwatch.StartNew();
        var peer = new RawClient();
        peer.Connect(port, hello: true);
        double last = 0;
        bool reported = false;
        while (Now(wall) < 40 && peer.DisconnectReason is null)
        {
            double now = Now(wall);
            peer.Poll();
            if (!reported && peer.IsConnected && now > 0.3)
            {
                reported = true;
                peer.SendDatagram(MapLoadedSegment());
            }
            peer.Update((now - last) * 1000);
            last = now;
            Thread.Sleep(10);
        }
        Console.WriteLine($"probe noack: a peer that reported the map loaded and acknowledges nothing was " +
                          (peer.DisconnectReason is { } reason ? $"closed after {Now(wall):F1} s ({reason})" : "still connected after 40 s"));
        peer.Stop();
    }

    /// <summary>One datagram of the sessions' channels: reliable segment 0 holding the map-loaded report, and no acknowledgement.</summary>
    static byte[] MapLoadedSegment()
    {
        var map = new BitWriter();
        map.WriteString("halden_playground");
        var message = new byte[1 + map.ByteLength];
        message[0] = 2; // the session's map-loaded kind
        map.AsSpan().CopyTo(message.AsSpan(1));
        var datagram = new List<byte> { 0, 0, 0, 0 };
        int segment = 1 + message.Length;
        datagram.Add((byte)segment);
        datagram.Add((byte)(segment >> 8));
        datagram.Add((byte)message.Length);
        datagram.AddRange(message);
        return [.. datagram];
    }

    static long ProcessRss(int pid)
    {
        if (pid <= 0 || !File.Exists($"/proc/{pid}/status")) return 0;
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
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
        var wall = Stopwatch.StartNew();
        var peers = RawPeers(count, port, hello: true);
        StepFor(wall, 10, peers);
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

        public void Connect(int port, bool hello, IPAddress? from = null)
        {
            _hello = hello;
            _manager.StartInManualMode(from ?? IPAddress.Any, IPAddress.IPv6Any, 0);
            _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Key);
        }

        public void SendDatagram(byte[] bytes) => Peer?.Send(bytes, DeliveryMethod.Unreliable);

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
