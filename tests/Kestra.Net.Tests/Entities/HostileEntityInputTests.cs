/*
 * Writes entity messages by hand and sends them over a real client connection, to check that the
 * server drops what it must not accept, counts it in MessagesRejected and leaves its proxies
 * alone. The constructor connects one client; each Send then delivers one message and runs the
 * rig, so its effect can be asserted on the next line. Create and Update repeat the wire layout,
 * including the group flags CounterState reads, and must change together with it.
 */
namespace Kestra.Net.Tests.Entities;

public sealed class HostileEntityInputTests : IDisposable
{
    readonly EntityRig _rig = new();
    readonly EntityRig.Peer _server, _client;
    readonly BitWriter _writer = new();

    public HostileEntityInputTests()
    {
        _server = _rig.StartServer();
        _client = _rig.Connect(_server);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One client connects, so the first connection is the sender's.
    /// </summary>
    NetConnection ServerSide => _server.Session.Connections[0];

    /// <summary>
    /// The message is built before the rig runs, so a frame read inside the callback is the
    /// server's frame at sending. Four steps then leave time for delivery and handling.
    /// </summary>
    void Send(byte kind, Action<BitWriter> write)
    {
        _writer.Reset();
        write(_writer);
        Assert.True(_client.Client.Send(kind, _writer, NetDelivery.Reliable));
        _rig.Run(4);
    }

    /// <summary>
    /// After the header come six zeros and a one, then group 1 present with a count of 7 and group
    /// 2 absent. A proxy made this way therefore starts at 7.
    /// </summary>
    static void Create(BitWriter w, byte id, ushort template, int frame)
    {
        w.WriteByte(id);
        w.WriteUInt16(template);
        w.WriteInt32(frame);
        for (int i = 0; i < 7; i++) w.WriteFloat(i == 6 ? 1 : 0);
        w.WriteBool(true);
        w.WriteInt32(7);
        w.WriteBool(false);
    }

    /// <summary>
    /// The entity's id and groups stand between a leading true and a closing false; the false
    /// before the closing one marks group 2 as absent.
    /// </summary>
    static void Update(BitWriter w, byte id, int frame, int count)
    {
        w.WriteInt32(frame);
        w.WriteBool(true);
        w.WriteByte(id);
        w.WriteBool(true);
        w.WriteInt32(count);
        w.WriteBool(false);
        w.WriteBool(false);
    }

    [Fact]
    public void A_client_may_create_only_its_own_player_and_only_once()
    {
        Send(NetEntities.CreateKind, w => Create(w, 1, EntityRig.ServerTemplate, _server.Entities.Frame));
        Assert.Empty(_server.Proxies);
        Send(NetEntities.CreateKind, w => Create(w, 2, EntityRig.PlayerTemplate, _server.Entities.Frame));
        Assert.Single(_server.Proxies);
        Send(NetEntities.CreateKind, w => Create(w, 3, EntityRig.PlayerTemplate, _server.Entities.Frame));
        Assert.Single(_server.Proxies);
        // The first create names a template clients may not create, the third asks for a second
        // player; the one in between is accepted.
        Assert.Equal(2, ServerSide.MessagesRejected);
    }

    [Fact]
    public void Updates_of_entities_the_sender_does_not_own_are_dropped()
    {
        var ball = _server.Attach();
        Assert.True(_rig.Pump(() => _client.Proxies.Count == 1));
        Send(NetEntities.UpdateKind, w => Update(w, (byte)_server.Entities.Entities[0].Id, _server.Entities.Frame, 99));
        Assert.Equal(0, ball.Count);
        Assert.Equal(1, ServerSide.MessagesRejected);
    }

    [Fact]
    public void Updates_of_an_entity_its_sender_removed_are_dropped()
    {
        Send(NetEntities.CreateKind, w => Create(w, 1, EntityRig.PlayerTemplate, _server.Entities.Frame));
        var proxy = (CounterState)_server.Proxies[0].State;
        Send(NetEntities.UpdateKind, w => Update(w, 1, 0, 3));
        Assert.Equal(3, proxy.Count);
        Send(NetEntities.DestroyKind, w => w.WriteByte(1));
        Assert.Empty(_server.Proxies);
        Send(NetEntities.UpdateKind, w => Update(w, 1, 0, 4));
        Assert.Equal(3, proxy.Count);
        // Only the last update counts: the create, the first update and the destroy were all
        // valid. The state reference taken earlier still shows the count as it was at removal.
        Assert.Equal(1, ServerSide.MessagesRejected);
    }

    [Fact]
    public void Frames_ahead_of_the_window_are_dropped_and_old_ones_applied_at_once()
    {
        Send(NetEntities.CreateKind, w => Create(w, 1, EntityRig.PlayerTemplate, _server.Entities.Frame));
        var proxy = (CounterState)_server.Proxies[0].State;
        int window = _server.Entities.Settings.FrameWindow;
        // The server's frame advances while the message travels, so the extra 50 keeps it past the
        // window on arrival.
        Send(NetEntities.UpdateKind, w => Update(w, 1, _server.Entities.Frame + window + 50, 1));
        Send(NetEntities.UpdateKind, w => Update(w, 1, -1, 2));
        Assert.Equal(2, ServerSide.MessagesRejected);
        Send(NetEntities.UpdateKind, w => Update(w, 1, 0, 3));
        Assert.Equal(3, proxy.Count);
        Send(NetEntities.UpdateKind, w => Update(w, 1, _server.Entities.Frame + 60, 4));
        // 60 frames ahead is inside the window, so the update waits in the buffer and the count
        // stays at 3.
        Assert.Equal((3, 1), (proxy.Count, proxy.BufferedFrames));
        Assert.Equal(2, ServerSide.MessagesRejected);
    }

    [Fact]
    public void A_flood_of_frames_is_bounded_and_loses_nothing()
    {
        Send(NetEntities.CreateKind, w => Create(w, 1, EntityRig.PlayerTemplate, _server.Entities.Frame));
        var proxy = (CounterState)_server.Proxies[0].State;
        _rig.Run(1);
        int far = _server.Entities.Frame + 100, max = BufferedNetState<CounterState.Frame>.MaxBufferedFrames;
        // With no steps taken the frame stands still, so nothing falls due and only a full buffer
        // can force an update to be applied.
        _server.Paused = true;
        for (int i = 1; i <= 200; i++)
        {
            _writer.Reset();
            Update(_writer, 1, far, i);
            _client.Client.Send(NetEntities.UpdateKind, _writer, NetDelivery.Reliable);
        }
        Assert.True(_rig.Pump(() => proxy.Count + proxy.BufferedFrames == 200));
        // All the updates carry the same frame and counts 1 to 200 in order, so the count equals
        // the number applied. Each one past the bound pushes out the oldest: were max 64, the
        // count would be 136 with 64 waiting.
        Assert.Equal((200 - max, max), (proxy.Count, proxy.BufferedFrames));
        _server.Paused = false;
        // The stamped frame is about 100 away once steps resume, so 200 steps are enough to drain
        // the buffer.
        Assert.True(_rig.Pump(() => proxy.Count == 200, 200));
        Assert.Equal(0, ServerSide.MessagesRejected);
    }

    [Fact]
    public void Malformed_entity_messages_are_dropped_without_touching_anything()
    {
        Send(NetEntities.CreateKind, w => Create(w, 1, EntityRig.PlayerTemplate, _server.Entities.Frame));
        var proxy = (CounterState)_server.Proxies[0].State;
        _rig.Run(2);
        // Four malformed shapes follow: a valid update with a byte left over, an update that ends
        // after its frame, a destroy of five bytes where one is expected, and a create cut off
        // after a NaN.
        Send(NetEntities.UpdateKind, w => { Update(w, 1, _server.Entities.Frame, 5); w.WriteByte(0); });
        Send(NetEntities.UpdateKind, w => w.WriteInt32(_server.Entities.Frame));
        Send(NetEntities.DestroyKind, w => w.WriteBytes([0xFF, 0xFF, 0xFF, 0xFF, 0x01]));
        Send(NetEntities.CreateKind, w => { w.WriteByte(2); w.WriteUInt16(EntityRig.PlayerTemplate); w.WriteInt32(0); w.WriteFloat(float.NaN); });
        Assert.Equal(4, ServerSide.MessagesRejected);
        // 7 is the count from the create, so the otherwise valid update with the extra byte was
        // not applied in part.
        Assert.Equal(7, proxy.Count);
        Assert.Single(_server.Proxies);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Text.Contains(" failed"));
    }
}
