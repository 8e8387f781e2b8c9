using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

/// <summary>
/// A match server and clients over loopback UDP, each a world of its own with its own virtual clock, the game's
/// event and state tables, and a recording listener component. One step is one frame of every peer: clocks move
/// on 0.02 s, then every peer polls, steps its entities once and flushes.
/// </summary>
sealed class NetRig : IDisposable
{
    public const double StepSeconds = 0.02;

    readonly List<Peer> _peers = [];

    public Peer StartServer(NetEntitySettings? settings = null)
    {
        var peer = new Peer("server", clock => new NetServer(clock), settings);
        Assert.True(((NetServer)peer.Session).Start(0));
        _peers.Add(peer);
        return peer;
    }

    public Peer Connect(Peer server, string name, NetEntitySettings? settings = null)
    {
        var peer = new Peer(name, clock => new NetClient(clock), settings);
        _peers.Add(peer);
        int before = server.Session.Connections.Count;
        Assert.True(peer.Client.Connect("127.0.0.1", ((NetServer)server.Session).Port));
        Assert.True(Pump(() => peer.Client.IsConnected && server.Session.Connections.Count == before + 1));
        Run(2);
        return peer;
    }

    public bool Pump(Func<bool> until, int maxSteps = 500)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            Step();
            if (until()) return true;
            Thread.Yield();
        }
        return false;
    }

    /// <summary>Steps a number of frames; loopback datagrams need no more than a few to land.</summary>
    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Step();
            Thread.Yield();
        }
    }

    void Step()
    {
        foreach (var peer in _peers) peer.Clock += StepSeconds;
        foreach (var peer in _peers) peer.In(peer.Session.Poll);
        foreach (var peer in _peers) peer.In(peer.Entities.Tick);
        foreach (var peer in _peers) peer.In(peer.Session.Flush);
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
    }

    public sealed class Peer : IDisposable
    {
        internal Peer(string name, Func<Func<double>, NetSession> session, NetEntitySettings? settings)
        {
            World = new World(new WorldOptions { Name = name });
            Session = session(() => Clock);
            Events = new NetEvents(Session, NetworkRegistration.Events(), NetEventListeners.Of(World));
            Entities = new NetEntities(Session, NetworkRegistration.States(), settings);
            Listener = World.CreateObject("listener").AddComponent<RecordingListener>();
        }

        public World World { get; }
        public double Clock { get; set; }
        public NetSession Session { get; }
        public NetClient Client => (NetClient)Session;
        public NetEvents Events { get; }
        public NetEntities Entities { get; }
        public RecordingListener Listener { get; }

        public void In(Action action)
        {
            using var _ = World.Enter();
            action();
        }

        public T In<T>(Func<T> func)
        {
            using var _ = World.Enter();
            return func();
        }

        public void Dispose()
        {
            In(Session.Shutdown);
            World.Dispose();
        }
    }
}
