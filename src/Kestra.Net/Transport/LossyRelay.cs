using System.Net;
using System.Net.Sockets;

namespace Kestra.Net;

/// <summary>
/// A bad network between clients and one server, in process on loopback UDP, for tests and benchmarks: clients
/// connect to <see cref="Port"/> in place of the server's port, and every datagram either way is dropped with
/// the seeded probability <see cref="LossRate"/> or held for <see cref="Delay"/> seconds of the clock it was given
/// (a virtual clock: no wall time is involved) before it goes on. The server sees each client from an address of
/// the relay's own, one per client.
/// <para>
/// Nothing moves on its own: <see cref="Pump"/> reads every waiting datagram, decides its fate and forwards those
/// due. Call it once per step of a lock-stepped rig, for example after the server world steps and again after the
/// clients step:
/// <code>
/// using var relay = new LossyRelay(serverPort, () => serverClock.Now, seed: 7) { LossRate = 0.1, Delay = 0.1 };
/// client.Connect("127.0.0.1", relay.Port);
/// for (int frame = 0; frame &lt; frames; frame++) { server.Step(); relay.Pump(); client.Step(); relay.Pump(); }
/// </code>
/// With a fixed seed and a fixed order of steps the same datagrams are dropped on every run: each client's
/// traffic, each way, draws from its own sequence, seeded from <c>seed</c> and the order in which the clients first
/// sent. (Loopback hands a datagram over within the send call on Linux, so a datagram sent before a pump is read
/// by it.)
/// </para>
/// </summary>
public sealed class LossyRelay : IDisposable
{
    /// <summary>Datagrams held at once, each way and per client; more are dropped as a full router would.</summary>
    public const int MaxHeld = 4096;

    // Clocks summed from float steps land a hair short of a due time they should meet.
    const double ClockSlack = 1e-9;

    readonly Socket _front;
    readonly IPEndPoint _target;
    readonly Func<double> _clock;
    readonly ulong _seed;
    readonly Dictionary<IPEndPoint, Route> _routes = [];
    readonly List<Route> _order = [];
    readonly byte[] _buffer = new byte[65536];
    EndPoint _from = new IPEndPoint(IPAddress.Any, 0);
    bool _disposed;

    /// <summary>A relay to the server at 127.0.0.1:<paramref name="serverPort"/>.</summary>
    public LossyRelay(int serverPort, Func<double> clock, ulong seed = 1)
        : this(new IPEndPoint(IPAddress.Loopback, serverPort), clock, seed) { }

    public LossyRelay(IPEndPoint server, Func<double> clock, ulong seed = 1)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(clock);
        _target = server;
        _clock = clock;
        _seed = seed;
        _front = Open();
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
    }

    /// <summary>The loopback port that clients connect to.</summary>
    public int Port { get; }

    /// <summary>The share of datagrams dropped, each way, from 0 to 1.</summary>
    public double LossRate
    {
        get;
        set => field = value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(LossRate));
    }

    /// <summary>Seconds of the relay's clock each datagram is held, each way.</summary>
    public double Delay
    {
        get;
        set => field = value >= 0 && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Delay));
    }

    /// <summary>Datagrams forwarded, both ways together.</summary>
    public long Forwarded { get; private set; }

    /// <summary>Datagrams dropped, both ways together.</summary>
    public long Dropped { get; private set; }

    /// <summary>Bytes of datagrams (UDP payload) that reached the relay from the clients, and from the server.</summary>
    public long BytesFromClients { get; private set; }
    public long BytesFromServer { get; private set; }

    /// <summary>Datagrams that reached the relay from the clients, and from the server.</summary>
    public long DatagramsFromClients { get; private set; }
    public long DatagramsFromServer { get; private set; }

    /// <summary>Clients seen so far.</summary>
    public int Clients => _order.Count;

    /// <summary>Reads everything waiting on either side, drops or holds each datagram, and sends on those due.</summary>
    public void Pump()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        double now = _clock();
        while (_front.Available > 0)
        {
            int n;
            try { n = _front.ReceiveFrom(_buffer, ref _from); }
            catch (SocketException) { continue; } // an earlier send bounced; nothing to read
            var from = (IPEndPoint)_from;
            if (!_routes.TryGetValue(from, out var route))
            {
                route = new Route(new IPEndPoint(from.Address, from.Port), Open(), Mix(_seed, (ulong)_order.Count));
                _routes.Add(route.Client, route);
                _order.Add(route);
            }
            BytesFromClients += n;
            DatagramsFromClients++;
            Take(route.Up, _buffer.AsSpan(0, n), now);
        }
        foreach (var route in _order)
        {
            while (route.Back.Available > 0)
            {
                int n;
                try { n = route.Back.Receive(_buffer); }
                catch (SocketException) { continue; }
                BytesFromServer += n;
                DatagramsFromServer++;
                Take(route.Down, _buffer.AsSpan(0, n), now);
            }
        }
        foreach (var route in _order)
        {
            Release(route.Up, now, route.Back, _target);
            Release(route.Down, now, _front, route.Client);
        }
    }

    void Take(Lane lane, ReadOnlySpan<byte> datagram, double now)
    {
        if (lane.Draw() < LossRate || lane.Held.Count >= MaxHeld)
        {
            Dropped++;
            return;
        }
        lane.Held.Enqueue(new Held(now + Delay, datagram.ToArray()));
    }

    void Release(Lane lane, double now, Socket through, IPEndPoint to)
    {
        while (lane.Held.TryPeek(out var held) && held.Due <= now + ClockSlack)
        {
            lane.Held.Dequeue();
            try { through.SendTo(held.Data, to); }
            catch (SocketException) { } // the other side is gone: as lost as a dropped datagram
            Forwarded++;
        }
    }

    static Socket Open()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    static ulong Mix(ulong seed, ulong index)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL * (index + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _front.Dispose();
        foreach (var route in _order) route.Back.Dispose();
    }

    sealed class Route(IPEndPoint client, Socket back, ulong seed)
    {
        public IPEndPoint Client { get; } = client;

        /// <summary>The relay's socket toward the server for this client: the address the server sees.</summary>
        public Socket Back { get; } = back;

        public Lane Up { get; } = new(seed);
        public Lane Down { get; } = new(Mix(seed, 0x5EED));
    }

    sealed class Lane(ulong seed)
    {
        ulong _state = seed;

        public Queue<Held> Held { get; } = new();

        /// <summary>The next number of this lane's sequence, in [0, 1).</summary>
        public double Draw()
        {
            _state += 0x9E3779B97F4A7C15UL;
            ulong z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
    }

    readonly record struct Held(double Due, byte[] Data);
}
