/*
 * Runs a server and its clients in one process on clocks moved by hand, so that tests cover
 * seconds of network time without waiting for them. A test calls StartServer, then AddRelay if it
 * wants loss, then Connect for each client; afterwards Pump or Run drives all of them through
 * Step. The world's scope is entered in the constructor and held until Dispose, so a rig must be
 * disposed by the test that made it.
 */
using Kestra.Engine;

namespace Kestra.Net.Tests.Entities;

/// <summary>
/// A server and clients over loopback UDP with the counter state, template 1 server-made and template 2 a
/// client's player. One step moves every clock on a frame, then polls, ticks and flushes every peer.
/// </summary>
sealed class EntityRig : IDisposable
{
    public const ushort ServerTemplate = 1, PlayerTemplate = 2;

    readonly World _world = new();
    readonly World.Scope _scope;
    readonly List<Peer> _peers = [];
    readonly List<LossyRelay> _relays = [];

    public EntityRig() => _scope = _world.Enter();

    public WorldLog Log => _world.Log;

    public static NetStateRegistry Table()
    {
        var table = new NetStateRegistry();
        // The factory goes in first, because mapping a template to a type without a registered
        // state throws.
        table.Register(new CounterState.Factory());
        table.MapTemplate(ServerTemplate, typeof(ICounterState));
        table.MapTemplate(PlayerTemplate, typeof(ICounterState), clientMayCreate: true);
        return table;
    }

    public Peer StartServer(NetEntitySettings? settings = null)
    {
        var clock = new TestClock();
        var server = new NetServer(clock.Read);
        // Port 0 lets the system pick a free port; clients and relays read the real one back from
        // Port.
        Assert.True(server.Start(0));
        return Add(new Peer(server, clock, settings));
    }

    /// <summary>A lossy relay in front of the server on the rig's time; clients given it connect through it.</summary>
    public LossyRelay AddRelay(Peer server, double lossRate, double delay, ulong seed = 1)
    {
        var relay = new LossyRelay(((NetServer)server.Session).Port, server.Clock.Read, seed) { LossRate = lossRate, Delay = delay };
        _relays.Add(relay);
        return relay;
    }

    public Peer Connect(Peer server, NetEntitySettings? settings = null, int framesAhead = 0, LossyRelay? through = null)
    {
        var clock = new TestClock();
        var peer = Add(new Peer(new NetClient(clock.Read), clock, settings));
        // Ticking before connecting puts the frame counter ahead without moving the clock.
        for (int i = 0; i < framesAhead; i++) peer.Entities.Tick();
        Assert.True(peer.Client.Connect("127.0.0.1", through?.Port ?? ((NetServer)server.Session).Port));
        // The new peer is already in the list, so with one server and three clients the count must
        // reach 4 - 1 = 3. This relies on a single server per rig and on earlier clients still
        // being connected.
        Assert.True(Pump(() => peer.Client.IsConnected && server.Session.Connections.Count(c => c.IsConnected) == _peers.Count - 1));
        Run(3);
        return peer;
    }

    Peer Add(Peer peer)
    {
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Steps before it asks, so the condition is not tested on the untouched state. The default
    /// limit is 500 steps, or 10 s of rig time; running out returns false, which callers must
    /// assert on.
    /// </summary>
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

    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Step();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Fifty steps make one second. Frozen peers' clocks move too, so time passes for them while
    /// they stall. Flushing after the ticks sends what those ticks queued, and as polling came
    /// earlier in the step, a message is read in the next step at the soonest.
    /// </summary>
    void Step()
    {
        foreach (var peer in _peers) peer.Clock.Now += 0.02;
        foreach (var peer in _peers.Where(p => !p.Frozen)) peer.Session.Poll();
        foreach (var peer in _peers.Where(p => !p.Frozen && !p.Paused)) peer.Entities.Tick();
        foreach (var peer in _peers.Where(p => !p.Frozen)) peer.Session.Flush();
        foreach (var relay in _relays) relay.Pump();
    }

    /// <summary>
    /// Sessions close while the relays and the world still exist, and the scope is left before its
    /// world is disposed.
    /// </summary>
    public void Dispose()
    {
        foreach (var peer in _peers) peer.Session.Shutdown();
        foreach (var relay in _relays) relay.Dispose();
        _scope.Dispose();
        _world.Dispose();
    }

    public sealed class Peer
    {
        internal Peer(NetSession session, TestClock clock, NetEntitySettings? settings)
        {
            Session = session;
            Clock = clock;
            Entities = new NetEntities(session, Table(), settings);
            // The rig's own bookkeeping hangs on these two callbacks: a test that replaces
            // CreateProxy no longer finds new entities in Proxies.
            Entities.CreateProxy = e => Proxies.Add(e);
            Entities.DestroyProxy = e => Proxies.Remove(e);
        }

        public NetSession Session { get; }
        /// <summary>
        /// Only for peers made by Connect; on a server the cast throws.
        /// </summary>
        public NetClient Client => (NetClient)Session;
        public TestClock Clock { get; }
        public NetEntities Entities { get; }
        public List<NetEntity> Proxies { get; } = [];

        /// <summary>A frozen peer neither polls, ticks nor flushes (a stalled process).</summary>
        public bool Frozen { get; set; }

        /// <summary>A paused peer polls and flushes but takes no simulation steps (time scale 0).</summary>
        public bool Paused { get; set; }

        public CounterState Attach(ushort template = ServerTemplate) => (CounterState)Entities.Attach(template).State;
    }
}
