namespace Kestra.Net.Tests.Entities;

/// <summary>Latest-wins groups in unreliable snapshots, next to reliable groups, through a lossy relay.</summary>
public sealed class LatestWinsTests : IDisposable
{
    readonly EntityRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A server entity counting every frame seen by a client through 20 % loss and 100 ms each way: the
    /// worst lag of the client's count behind the server's, in frames, and whether both groups ended right.</summary>
    (int WorstLag, bool Settled) CountThroughLoss(int latestWins)
    {
        var server = _rig.StartServer();
        var relay = _rig.AddRelay(server, lossRate: 0.2, delay: 0.1, seed: 5);
        var client = _rig.Connect(server, through: relay);
        var counter = server.Attach();
        counter.LatestWins = latestWins;
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        var proxy = (CounterState)client.Proxies[0].State;

        int worst = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            counter.Count = frame;
            if (frame % 100 == 0) counter.Label = $"label {frame}";
            _rig.Run(1);
            if (frame > 50) worst = Math.Max(worst, counter.Count - proxy.Count);
        }
        bool settled = _rig.Pump(() => proxy.Count == 600 && proxy.Label == "label 600", maxSteps: 200);
        Assert.True(relay.Dropped > 40, $"{relay.Dropped} dropped");
        return (worst, settled);
    }

    [Fact]
    public void Snapshots_keep_a_moving_value_close_behind_under_loss_where_the_ordered_stream_stalls_and_nothing_is_lost()
    {
        var (snapshotLag, snapshotSettled) = CountThroughLoss(latestWins: 1);

        Assert.True(snapshotSettled);
        // The delay each way, the send interval and the proxy's buffer, and one lost snapshot's worth more at worst.
        Assert.InRange(snapshotLag, 1, 20);
    }

    [Fact]
    public void With_every_group_reliable_a_lost_datagram_holds_back_what_follows()
    {
        var (reliableLag, reliableSettled) = CountThroughLoss(latestWins: 0);

        Assert.True(reliableSettled);
        Assert.True(reliableLag > 20, $"worst lag {reliableLag} frames");
    }

    [Fact]
    public void A_snapshot_for_an_entity_the_sender_does_not_own_is_dropped_uncounted_and_stray_acks_change_nothing()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var counter = server.Attach();
        counter.LatestWins = 1;
        counter.Count = 5;
        Assert.True(_rig.Pump(() => client.Proxies is [{ State: CounterState { Count: 5 } }]));
        var writer = new BitWriter();

        writer.WriteUInt(0, NetEntities.NumberBits);
        writer.WriteUInt16((ushort)server.Entities.Frame);
        writer.WriteBool(false); // no ack inside
        writer.WriteBool(true);
        writer.WriteBool(false);
        writer.WriteUInt(1, 4); // the server's entity, as the client numbers nothing
        writer.WriteBool(true);
        writer.WriteInt32(99);
        writer.WriteBool(false);
        writer.WriteBool(false);
        Assert.True(client.Client.Send(NetEntities.SnapshotKind, writer, NetDelivery.Unreliable));
        foreach (uint newest in new uint[] { 0, 1000, (1u << NetEntities.NumberBits) - 1 })
        {
            writer.Reset();
            writer.WriteUInt(newest, NetEntities.NumberBits);
            writer.WriteByte(byte.MaxValue);
            Assert.True(client.Client.Send(NetEntities.SnapshotAckKind, writer, NetDelivery.Unreliable));
        }
        counter.Count = 6;
        Assert.True(_rig.Pump(() => ((CounterState)client.Proxies[0].State).Count == 6));

        Assert.Equal(6, counter.Count);
        // An honest snapshot that overtook its entity's creation looks just the same: it is no offence.
        Assert.True(0 == server.Session.Connections[0].MessagesRejected, string.Join("\n", _rig.Log.Entries.Select(e => e.Text)));
        Assert.Equal(1, server.Entities.SnapshotsOvertaken);
    }

    [Fact]
    public void Under_heavy_loss_a_snapshot_that_overtakes_its_creation_is_no_offence_and_its_values_still_arrive()
    {
        var server = _rig.StartServer();
        var relay = _rig.AddRelay(server, lossRate: 0.4, delay: 0.05, seed: 3);
        var clients = Enumerable.Range(0, 6).Select(_ => _rig.Connect(server, through: relay)).ToList();
        var players = clients.Select(c => c.Attach(EntityRig.PlayerTemplate)).ToList();
        var counters = Enumerable.Range(0, 4).Select(_ => server.Attach()).ToList();
        foreach (var c in players.Concat(counters)) c.LatestWins = 1;
        for (int frame = 1; frame <= 300; frame++)
        {
            foreach (var c in players.Concat(counters)) c.Count = frame;
            _rig.Run(1);
        }
        Assert.True(_rig.Pump(() => clients.All(c => c.Proxies.Count >= 4 && c.Proxies.All(p => ((CounterState)p.State).Count == 300)), maxSteps: 1000));

        long overtaken = server.Entities.SnapshotsOvertaken + clients.Sum(c => c.Entities.SnapshotsOvertaken);
        Assert.True(overtaken > 0, "no snapshot overtook a creation: the case is not exercised");
        Assert.All(server.Session.Connections, c => Assert.Equal(0, c.MessagesRejected));
        Assert.All(clients, c => Assert.Equal(0, c.Client.ServerConnection!.MessagesRejected));
    }

    /// <summary>A latest-wins counter each way, the server's and the client's, and each as the other side sees it.</summary>
    (CounterState Counter, CounterState Player, CounterState SeenByClient, CounterState SeenByServer) CountersEachWay(EntityRig.Peer server, EntityRig.Peer client)
    {
        var counter = server.Attach();
        var player = client.Attach(EntityRig.PlayerTemplate);
        counter.LatestWins = player.LatestWins = 1;
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1 && server.Proxies.Count == 1));
        return (counter, player, (CounterState)client.Proxies[0].State, (CounterState)server.Proxies[0].State);
    }

    [Fact]
    public void Snapshot_frames_carry_across_the_wrap_of_their_short_form_both_ways()
    {
        var server = _rig.StartServer();
        // Just short of where the frame's low 16 bits come round again.
        while (server.Entities.Frame < ushort.MaxValue - 60) server.Entities.Tick();
        var client = _rig.Connect(server);
        var (counter, player, seenByClient, seenByServer) = CountersEachWay(server, client);

        int worst = 0;
        for (int frame = 1; frame <= 150; frame++)
        {
            counter.Count = player.Count = frame;
            _rig.Run(1);
            worst = Math.Max(worst, Math.Abs(client.Entities.Frame - server.Entities.Frame));
        }
        Assert.True(_rig.Pump(() => seenByClient.Count == 150 && seenByServer.Count == 150));

        Assert.True(server.Entities.Frame > ushort.MaxValue + 60, $"frame {server.Entities.Frame}: the wrap is not crossed");
        // The client keeps following the server's frame through the wrap: no snapshot threw it out.
        Assert.InRange(worst, 0, 5);
        Assert.Equal(0, server.Session.Connections[0].MessagesRejected);
        Assert.Equal(0, client.Client.ServerConnection!.MessagesRejected);
        Assert.Equal(0, server.Entities.SnapshotsOvertaken + client.Entities.SnapshotsOvertaken);
    }

    [Fact]
    public void Entities_numbered_past_the_short_ids_of_snapshots_keep_their_values_apart()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        // Past 16 and past 16 + 128: each form of a snapshot's id.
        var counters = Enumerable.Range(0, 150).Select(_ => server.Attach()).ToList();
        foreach (var c in counters) c.LatestWins = 1;
        Assert.True(_rig.Pump(() => client.Proxies.Count == counters.Count));
        for (int i = 0; i < counters.Count; i++) counters[i].Count = 1000 + i;

        Assert.True(_rig.Pump(() => client.Proxies.Select(p => ((CounterState)p.State).Count).SequenceEqual(counters.Select(c => c.Count))));
        Assert.Equal(0, client.Client.ServerConnection!.MessagesRejected);
    }

    [Fact]
    public void Snapshots_carrying_more_entities_than_a_slot_holds_inline_send_all_of_them_again_when_lost()
    {
        var server = _rig.StartServer();
        var relay = _rig.AddRelay(server, lossRate: 0, delay: 0.02);
        var client = _rig.Connect(server, through: relay);
        var counters = Enumerable.Range(0, 12).Select(_ => server.Attach()).ToList();
        foreach (var c in counters) c.LatestWins = 1;
        Assert.True(_rig.Pump(() => client.Proxies.Count == counters.Count));
        // Changed once, in snapshots that are all lost: the values go again only from the ring's record of them.
        relay.LossRate = 1;
        for (int i = 0; i < counters.Count; i++) counters[i].Count = 100 + i;
        _rig.Run(6);
        relay.LossRate = 0;
        Assert.True(_rig.Pump(() => client.Proxies.Select(p => ((CounterState)p.State).Count).SequenceEqual(counters.Select(c => c.Count)), maxSteps: 300));
    }

    [Theory]
    [InlineData(200)]   // past the window the server allows ahead of its frame
    [InlineData(-400)]  // taken nearest the server's frame, which is early: a frame before the first
    public void A_snapshot_stamped_outside_the_window_counts_against_its_sender_and_changes_nothing(int ahead)
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var player = client.Attach(EntityRig.PlayerTemplate);
        player.LatestWins = 1;
        player.Count = 5;
        Assert.True(_rig.Pump(() => server.Proxies is [{ State: CounterState { Count: 5 } }]));
        var writer = new BitWriter();

        writer.WriteUInt(1000, NetEntities.NumberBits); // ahead of the client's own numbers, so that it is taken as new
        writer.WriteUInt16((ushort)(server.Entities.Frame + ahead));
        writer.WriteBool(false); // no ack inside
        writer.WriteBool(true);
        writer.WriteBool(false);
        writer.WriteUInt((uint)client.Entities.Entities[0].Id, 4);
        writer.WriteBool(true);
        writer.WriteInt32(99);
        writer.WriteBool(false);
        writer.WriteBool(false);
        Assert.True(client.Client.Send(NetEntities.SnapshotKind, writer, NetDelivery.Unreliable));
        Assert.True(_rig.Pump(() => server.Session.Connections[0].MessagesRejected > 0));
        _rig.Run(10);

        Assert.Equal(5, ((CounterState)server.Proxies[0].State).Count);
    }

    [Fact]
    public void Snapshot_numbers_carry_across_the_wrap_of_their_short_form_and_keep_being_acknowledged()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var (counter, player, seenByClient, seenByServer) = CountersEachWay(server, client);

        // A snapshot each way at every send, past where the numbers come round.
        int frames = ((1 << NetEntities.NumberBits) + 100) * server.Entities.SendRate;
        for (int frame = 1; frame <= frames; frame++)
        {
            counter.Count = player.Count = frame;
            _rig.Run(1);
        }
        _rig.Run(server.Entities.SendRate); // the last count's own send
        int packs = counter.Packs;
        _rig.Run(100);

        Assert.True(seenByClient.Count == frames && seenByServer.Count == frames, $"{seenByClient.Count}, {seenByServer.Count} of {frames}");
        // Acks after the wrap still settle: nothing is sent again once the counts stop.
        Assert.Equal(packs, counter.Packs);
        Assert.Equal(0, server.Session.Connections[0].MessagesRejected);
    }

    [Fact]
    public void Acks_ride_inside_the_snapshots_going_the_other_way_and_settle_what_they_name()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var moving = server.Attach();
        var still = server.Attach();
        var player = client.Attach(EntityRig.PlayerTemplate);
        moving.LatestWins = still.LatestWins = player.LatestWins = 1;
        Assert.True(_rig.Pump(() => client.Proxies.Count == 2 && server.Proxies.Count == 1));
        // Acks sent alone are heard here and go no further.
        int alone = 0;
        server.Session.SetHandler(NetEntities.SnapshotAckKind, (_, _, _) => alone++);
        still.Count = 7;
        for (int frame = 1; frame <= 10; frame++)
        {
            moving.Count = player.Count = frame;
            _rig.Run(1);
        }
        int stillPacks = still.Packs;

        // Longer than the snapshot time-out: a snapshot left unacknowledged would have its groups sent again.
        for (int frame = 11; frame <= 150; frame++)
        {
            moving.Count = player.Count = frame;
            _rig.Run(1);
        }

        Assert.Equal(stillPacks, still.Packs);
        Assert.InRange(alone, 0, 1);
        Assert.True(_rig.Pump(() => client.Proxies.All(p => p.State is CounterState { Count: 150 or 7 })));
        Assert.Equal(0, server.Session.Connections[0].MessagesRejected);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 20)]
    [InlineData(4, 10)]
    public void Snapshots_are_acknowledged_as_many_at_a_time_as_the_setting_says(int perAck, int acks)
    {
        var settings = new NetEntitySettings { SnapshotsPerAck = perAck };
        var server = _rig.StartServer(settings);
        var client = _rig.Connect(server, settings);
        var counter = server.Attach();
        counter.LatestWins = 1;
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        int heard = 0;
        server.Session.SetHandler(NetEntities.SnapshotAckKind, (_, _, _) => heard++);
        for (int frame = 0; frame < 120; frame++) // forty sends, each with a snapshot
        {
            counter.Count = frame + 1;
            _rig.Run(1);
        }
        Assert.InRange(heard, acks - 2, acks + 2);
        Assert.True(_rig.Pump(() => ((CounterState)client.Proxies[0].State).Count == 120));
    }
}
