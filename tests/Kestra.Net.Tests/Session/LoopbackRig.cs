using Kestra.Engine;

namespace Kestra.Net.Tests;

/// <summary>
/// Sessions and raw peers on real loopback UDP, each with its own virtual clock, stepped together: every step
/// moves every clock on, polls everyone, then flushes everyone. Logs go to the rig's world.
/// </summary>
sealed class LoopbackRig : IDisposable
{
    readonly World _world = new();
    readonly World.Scope _scope;
    readonly List<Member> _members = [];

    public LoopbackRig() => _scope = _world.Enter();

    public WorldLog Log => _world.Log;

    /// <summary>Seconds every clock moves per step.</summary>
    public double Step { get; set; } = 0.01;

    public NetServer StartServer(NetSettings? settings = null, double clockStart = 0)
    {
        var clock = new TestClock(clockStart);
        var server = new NetServer(clock.Read, settings);
        Assert.True(server.Start(0));
        Assert.NotEqual(0, server.Port);
        _members.Add(new Member(server, s => clock.Now += s, server.Poll, server.Flush, server.Shutdown));
        return server;
    }

    public NetClient AddClient(NetSettings? settings = null, double clockStart = 0)
    {
        var clock = new TestClock(clockStart);
        var client = new NetClient(clock.Read, settings);
        _members.Add(new Member(client, s => clock.Now += s, client.Poll, client.Flush, client.Shutdown));
        return client;
    }

    public NetClient Connect(NetServer server, NetSettings? settings = null, double clockStart = 0)
    {
        var client = AddClient(settings, clockStart);
        int before = server.Connections.Count;
        Assert.True(client.Connect("127.0.0.1", server.Port));
        Assert.True(Pump(() => client.IsConnected && server.Connections.Count == before + 1));
        return client;
    }

    /// <summary>A lossy relay in front of the server, on the rig's time; it moves datagrams after everyone polls and flushes.</summary>
    public LossyRelay AddRelay(NetServer server, double lossRate, double delay, ulong seed = 1)
    {
        var clock = new TestClock();
        var relay = new LossyRelay(server.Port, clock.Read, seed) { LossRate = lossRate, Delay = delay };
        _members.Add(new Member(relay, s => clock.Now += s, relay.Pump, relay.Pump, relay.Dispose));
        return relay;
    }

    public RawPeer AddRaw(RawPeer peer)
    {
        _members.Add(new Member(peer, peer.Advance, peer.Poll, peer.Flush, peer.Dispose));
        return peer;
    }

    /// <summary>A frozen member's clock moves on but it neither polls nor flushes, like a stalled process.</summary>
    public void Freeze(object member, bool frozen) => _members.Single(m => m.Owner == member).Frozen = frozen;

    /// <summary>Steps until the condition holds; false if it did not within the steps.</summary>
    public bool Pump(Func<bool> until, int maxSteps = 500)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            RunStep();
            if (until()) return true;
            Thread.Yield();
        }
        return false;
    }

    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) RunStep();
    }

    void RunStep()
    {
        foreach (var m in _members) m.Advance(Step);
        foreach (var m in _members) if (!m.Frozen) m.Poll();
        foreach (var m in _members) if (!m.Frozen) m.Flush();
    }

    public void Dispose()
    {
        foreach (var m in _members) m.Stop();
        _scope.Dispose();
    }

    sealed record Member(object Owner, Action<double> Advance, Action Poll, Action Flush, Action Stop)
    {
        public bool Frozen { get; set; }
    }
}
