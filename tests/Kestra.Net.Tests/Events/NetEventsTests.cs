/*
 * Tests the event hub over a loopback connection: events raised or raw bytes sent by one client,
 * and what the server does with them. The constructor starts the server, connects the client,
 * gives each side its own hub with an equal table, and puts a recorder among the server's
 * listeners. Nothing arrives by itself: a test sends, then pumps the rig until the recorder or the
 * connection shows the result, then checks the values, the rejection count and the log.
 */
using Kestra.Engine;

namespace Kestra.Net.Tests.Events;

public sealed class NetEventsTests : IDisposable
{
    readonly LoopbackRig _rig = new();
    readonly NetServer _server;
    readonly NetClient _client;
    readonly NetEvents _serverEvents, _clientEvents;
    readonly PingRecorder _heard = new();

    public NetEventsTests()
    {
        _server = _rig.StartServer();
        _client = _rig.Connect(_server);
        _serverEvents = new NetEvents(_server, Table(), new NetEventListeners());
        _clientEvents = new NetEvents(_client, Table(), new NetEventListeners());
        _serverEvents.Listeners.Add(_heard);
    }

    public void Dispose() => _rig.Dispose();

    static NetEventRegistry Table()
    {
        var table = new NetEventRegistry();
        table.Register(new PingHandler());
        return table;
    }

    NetConnection ServerSide => _server.Connections[0];

    /// <summary>
    /// Writes the payload by hand and sends it under the hub's message kind, going round the
    /// client's hub, so a test can send bytes that Raise would not produce. The assert only says
    /// that the send was accepted; the server sees the message once the rig is pumped.
    /// </summary>
    void SendRaw(Action<BitWriter> write)
    {
        var writer = new BitWriter();
        write(writer);
        Assert.True(_client.Send(NetEvents.MessageKind, writer, NetDelivery.Reliable));
    }

    [Fact]
    public void A_raised_event_arrives_with_its_connection()
    {
        var ping = _clientEvents.Create<IPing>();
        ping.Value = 42;
        _clientEvents.Raise(ping);
        Assert.True(_rig.Pump(() => _heard.Values.Count == 1));
        Assert.Equal([42], _heard.Values);
        Assert.Equal(ServerSide, _heard.Connections[0]);
    }

    [Fact]
    public void Unknown_ids_and_left_over_bytes_are_dropped_and_counted()
    {
        SendRaw(w => w.WriteUInt16(999));
        // Ping reads four bytes after its id, so the fifth is left over and the whole event is
        // dropped: value 1 is never heard.
        SendRaw(w => { w.WriteUInt16(Ping.EventId); w.WriteInt32(1); w.WriteByte(0); });
        // The good message goes last: once its 2 is heard, both bad ones have been counted.
        SendRaw(w => { w.WriteUInt16(Ping.EventId); w.WriteInt32(2); });
        Assert.True(_rig.Pump(() => _heard.Values.Count == 1));
        Assert.Equal([2], _heard.Values);
        Assert.Equal(2, ServerSide.MessagesRejected);
        Assert.Contains(_rig.Log.Entries, e => e.Text.Contains("unknown event id 999"));
    }

    [Fact]
    public void A_repeat_offender_is_disconnected()
    {
        // One byte is too short for the two-byte event id, so each message counts as bad. The rig
        // is pumped only after the loop, so the client is still connected for each send.
        for (int i = 0; i < _server.Settings.BadMessageLimit; i++) SendRaw(w => w.WriteByte(1));
        Assert.True(_rig.Pump(() => !_client.IsConnected));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        var second = new PingRecorder();
        // The recorder stores the value before it throws, and it was added ahead of the second
        // one, which must still be reached.
        _heard.OnEach = () => throw new InvalidOperationException("listener bug");
        _serverEvents.Listeners.Add(second);
        SendRaw(w => { w.WriteUInt16(Ping.EventId); w.WriteInt32(5); });
        Assert.True(_rig.Pump(() => second.Values.Count == 1));
        // The failure is the listener's own, so it is not charged to the connection that sent the
        // event.
        Assert.Equal(0, ServerSide.MessagesRejected);
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("listener bug"));
    }

    [Fact]
    public void Events_outside_the_table_are_refused_at_once()
    {
        Assert.Throws<InvalidOperationException>(() => _clientEvents.Create<IUnregistered>());
        // Foreign carries Ping's registered id, so a matching id alone does not get an event past
        // Raise.
        Assert.Throws<ArgumentException>(() => _clientEvents.Raise(new Foreign()));
        var table = Table();
        Assert.Throws<ArgumentException>(() => table.Register(new PingHandler()));
    }

    [Fact]
    public void Listener_components_register_while_switched_on()
    {
        using var world = new World();
        var listeners = NetEventListeners.Of(world);
        var component = world.CreateObject("listener").AddComponent<Listener>();
        Assert.True(listeners.Contains(component));
        // The component is already in the list by being added while enabled; registering again
        // must not enter it twice, or it would hear each event twice.
        component.Register();
        Assert.Equal(1, listeners.Count);
        component.Enabled = false;
        Assert.False(listeners.Contains(component));
        component.Enabled = true;
        Assert.True(listeners.Contains(component));
        Assert.Same(listeners, NetEventListeners.Of(world));
    }

    public interface IUnregistered : INetEvent;

    sealed class Foreign() : NetEvent(Ping.EventId, NetEventRoute.Everyone, NetDelivery.Reliable), IUnregistered
    {
        public override void Pack(BitWriter stream, NetConnection? connection) { }
        public override void Read(BitReader stream, NetConnection? connection) { }
        public override void Free() { }
    }

    sealed class Listener : NetListener;
}
