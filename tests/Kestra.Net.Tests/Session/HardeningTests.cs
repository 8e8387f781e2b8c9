/*
 * Checks that a NetServer holds its limits on connections, request rate, handshake time,
 * unacknowledged data, message rate and port floods while honest clients keep their service. Each
 * test builds a LoopbackRig, starts a server through StartWithMap or StartEchoServer, and adds raw
 * peers that misbehave or real clients that do not. Virtual time moves only when the rig steps
 * through Run or Pump, so a deadline in seconds becomes a number of steps through the rig's Step.
 * CloseForBadInput and Admitted carry the ban test: the first produces an offender, the second
 * probes whether its address may still connect.
 */
using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using LiteNetLib;

namespace Kestra.Net.Tests;

/// <summary>The server's limits, seen from outside: real loopback UDP, virtual clocks, bounded loops.</summary>
public sealed class HardeningTests
{
    const string MapName = "halden_playground";

    /// <summary>
    /// Subscribes before LoadMap so that the load request cannot be missed, and answers it at once
    /// with MapLoadDone. The handler stays attached, so a later LoadMap on the same server
    /// completes the same way.
    /// </summary>
    static NetServer StartWithMap(LoopbackRig rig, NetSettings? settings = null)
    {
        var server = rig.StartServer(settings);
        server.MapLoadRequested += _ => server.MapLoadDone();
        Assert.True(server.LoadMap(MapName));
        return server;
    }

    [Fact]
    public void A_peer_that_never_answers_gets_no_more_bytes_than_it_sent_and_nothing_resent()
    {
        using var rig = new LoopbackRig { Step = 0.02 };
        var server = StartWithMap(rig);
        var relay = rig.AddRelay(server, lossRate: 0, delay: 0);
        var silent = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        silent.Connect(relay.Port, server.Settings.ConnectionKey);
        rig.Run(1); // the connect request leaves; then the peer goes quiet, as a forged address would
        // A frozen peer's clock still moves but it neither polls nor flushes. The 300 steps of
        // 0.02 s give the server 6 s in which a resend would show up in the relay's byte count.
        rig.Freeze(silent, true);
        rig.Run(300);

        // The lower bound of 1 matters: without it, a server that never answered at all would pass
        // too.
        Assert.InRange(relay.BytesFromServer, 1, relay.BytesFromClients);
        Assert.Empty(server.Connections);
    }

    [Fact]
    public void Connections_from_one_address_are_capped_and_so_is_their_rate()
    {
        using var rig = new LoopbackRig();
        // All the peers connect over loopback and so share one address. The burst of 5 leaves room
        // for the cap of 3 to be reached before the rate limit has a say.
        var server = StartWithMap(rig, new NetSettings { MaxConnectionsPerAddress = 3, ConnectBurstPerAddress = 5, ConnectRatePerAddress = 1 });
        var peers = new List<RawPeer>();
        for (int i = 0; i < 6; i++)
        {
            var peer = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
            peer.Connect(server.Port, server.Settings.ConnectionKey);
            peers.Add(peer);
        }
        // Waits until each peer has one of the two outcomes, as an undecided peer would be missing
        // from both counts below. Three connected and three rejected account for all six.
        Assert.True(rig.Pump(() => peers.All(p => p.IsConnected || p.DisconnectReason is not null)));
        Assert.Equal(3, peers.Count(p => p.IsConnected));
        Assert.Equal(3, peers.Count(p => p.DisconnectReason == DisconnectReason.ConnectionRejected));
        Assert.True(rig.Log.Contains("connections from that address already", LogLevel.Warning));

        // Six of the five requests allowed at once are spent: the next one waits for the rate of one a second.
        var eager = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        eager.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => eager.DisconnectReason is not null));
        Assert.True(rig.Log.Contains("connecting too often", LogLevel.Warning));
    }

    [Fact]
    public void A_full_server_refuses_newcomers()
    {
        using var rig = new LoopbackRig();
        var server = StartWithMap(rig, new NetSettings { MaxConnections = 2 });
        server.MapLoadRequested += _ => { };
        rig.Connect(server);
        rig.Connect(server);
        // The two clients before this one have no handler that reports the map loaded, so
        // connections still in their handshake are shown to fill the limit as well.
        var late = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        late.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => late.DisconnectReason is not null));
        Assert.Equal(DisconnectReason.ConnectionRejected, late.DisconnectReason);
        // At least one rather than exactly one, because a peer may repeat its request before the
        // refusal reaches it.
        Assert.True(server.Refused >= 1);
    }

    [Fact]
    public void A_peer_that_never_reports_the_map_loaded_is_closed_at_the_handshake_deadline()
    {
        using var rig = new LoopbackRig { Step = 0.05 };
        var server = StartWithMap(rig, new NetSettings { HandshakeTimeout = 2 });
        var reasons = new List<NetDisconnectReason>();
        server.ClientDisconnected += (_, r) => reasons.Add(r);
        // A raw peer has no session behind it to report the map loaded, so its handshake stays
        // open until the server gives up.
        var lingering = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        lingering.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => server.Connections.Count == 1));
        double connectedAt = server.LocalTime;

        // The 2 s timeout is 40 steps of 0.05 s, and 100 steps allow 5 s. The range below then
        // accepts at most 0.5 s, or ten steps, of lateness.
        Assert.True(rig.Pump(() => lingering.DisconnectReason is not null, maxSteps: 100));
        Assert.InRange(server.LocalTime - connectedAt, 2, 2.5);
        Assert.Equal([NetDisconnectReason.LocalClosed], reasons);
        Assert.Equal(1, server.HandshakesTimedOut);
    }

    [Fact]
    public void Each_handshake_is_closed_at_its_own_deadline_and_a_map_change_starts_every_one_again()
    {
        using var rig = new LoopbackRig { Step = 0.05 };
        var server = StartWithMap(rig, new NetSettings { HandshakeTimeout = 2 });
        var closedAt = new Dictionary<int, double>();
        server.ClientDisconnected += (c, _) => closedAt[c.Id] = server.LocalTime;
        var since = new Dictionary<int, double>();
        // Connects a peer that stays in its handshake and records when its deadline starts to run.
        // The count is read before pumping, and the newcomer is taken from the end of the server's
        // list.
        void Lingering()
        {
            var peer = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
            peer.Connect(server.Port, server.Settings.ConnectionKey);
            int count = server.Connections.Count + 1;
            Assert.True(rig.Pump(() => server.Connections.Count == count));
            since[server.Connections[^1].Id] = server.Connections[^1].ConnectedAt;
        }
        Lingering();
        // Ten steps put 0.5 s between the first two peers, so a single deadline shared by both
        // would close one of them outside the narrow range checked at the end.
        rig.Run(10);
        Lingering();
        Assert.True(rig.Pump(() => closedAt.Count == 2, maxSteps: 200));
        Lingering();
        rig.Run(20);
        Assert.True(server.LoadMap("second_map"));
        // The first two connections are already closed, so index 0 is the third peer. It has
        // waited 1 s by now; overwriting its start time demands that it gets a full 2 s from the
        // map change, about 3 s after it connected.
        since[server.Connections[0].Id] = server.LocalTime;
        Assert.True(rig.Pump(() => closedAt.Count == 3, maxSteps: 200));

        // The upper limit of 2.15 s leaves three steps of 0.05 s for the server to notice a
        // deadline and close.
        foreach (var (id, from) in since) Assert.True(closedAt[id] - from is > 2 and <= 2.15, $"connection {id}: {from} to {closedAt[id]}");
        Assert.Equal(3, server.HandshakesTimedOut);
    }

    /// <summary>
    /// Connects a peer and has it closed by sending exactly BadMessageLimit bad messages, which
    /// shows that the last of them closes the connection, not one beyond it. Reliable delivery
    /// keeps a lost datagram from leaving the count short.
    /// </summary>
    static RawPeer CloseForBadInput(LoopbackRig rig, NetServer server)
    {
        var offender = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        offender.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => offender.IsConnected || offender.DisconnectReason is not null));
        for (int i = 0; i < server.Settings.BadMessageLimit; i++) offender.Send([0, 1, 2], DeliveryMethod.ReliableOrdered);
        Assert.True(rig.Pump(() => offender.DisconnectReason is not null));
        return offender;
    }

    /// <summary>
    /// Probes with a fresh peer whether the address may connect. Each call moves the clock on by 3
    /// to 42 steps, up to 2.1 s at this test's step, and that time counts towards a running ban.
    /// </summary>
    static bool Admitted(LoopbackRig rig, NetServer server)
    {
        var peer = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        peer.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => peer.IsConnected || peer.DisconnectReason is not null, maxSteps: 40));
        bool admitted = peer.IsConnected;
        // Leaving frees the probe's place, and the two steps after it let the server take that in.
        // The peer remains a member of the rig, which goes on polling it and disposes it again at
        // the end, so RawPeer has to bear both.
        peer.Dispose();
        rig.Run(2);
        return admitted;
    }

    [Fact]
    public void An_address_is_refused_only_after_repeated_offenders_and_for_longer_each_time()
    {
        using var rig = new LoopbackRig { Step = 0.05 };
        // The burst and rate of 100 keep the connect limiter out of the way, so a refusal here can
        // only come from the ban.
        var settings = new NetSettings { OffenderBanSeconds = 5, OffendersBeforeBan = 3, ConnectBurstPerAddress = 100, ConnectRatePerAddress = 100 };
        var server = StartWithMap(rig, settings);
        // Connected before the ban and checked after it: the ban refuses new connections but
        // leaves existing ones alone.
        var player = rig.Connect(server);

        // One connection's offences close that connection alone: others behind the same address still get in.
        CloseForBadInput(rig, server);
        Assert.True(Admitted(rig, server));
        CloseForBadInput(rig, server);
        Assert.True(Admitted(rig, server));
        CloseForBadInput(rig, server);
        Assert.False(Admitted(rig, server));
        Assert.True(rig.Log.Contains("closed for bad input, refused", LogLevel.Warning));
        Assert.True(player.IsConnected);

        rig.Run(120); // past the first spell of 5 s
        Assert.True(Admitted(rig, server));
        for (int i = 0; i < 3; i++) CloseForBadInput(rig, server);
        rig.Run(120); // the second spell is twice as long: 10 s
        Assert.False(Admitted(rig, server));
        // With the 6 s already run, these 5 s make 11 s and pass the second spell of 10 s. The
        // refused probe in between must not restart the spell, or the last probe would be refused
        // too.
        rig.Run(100);
        Assert.True(Admitted(rig, server));
    }

    [Fact]
    public void A_peer_that_never_acknowledges_is_closed_once_its_oldest_data_waits_past_the_deadline()
    {
        using var rig = new LoopbackRig { Step = 0.05 };
        // The handshake timeout is raised to 60 s because the raw peer never finishes its
        // handshake and would otherwise risk being closed for that instead.
        var server = StartWithMap(rig, new NetSettings { AckTimeout = 3, HandshakeTimeout = 60 });
        var deaf = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        deaf.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => server.Connections.Count == 1));
        deaf.Deaf = true; // it keeps the transport alive, and takes in nothing of ours
        var connection = server.Connections[0];
        var payload = new BitWriter();
        payload.WriteString("hello");
        double since = server.LocalTime;
        // The condition has a side effect: it sends one more reliable message per step. Newer data
        // keeps joining the queue, so the deadline must be measured from the oldest unacknowledged
        // message and not from the latest send.
        Assert.True(rig.Pump(() =>
        {
            server.Send(connection, NetSession.FirstUserKind, payload, NetDelivery.Reliable);
            return deaf.DisconnectReason is not null;
        }, maxSteps: 200));
        Assert.True(server.LocalTime - since is > 2 and < 4, $"closed after {server.LocalTime - since} s");
        Assert.True(rig.Log.Contains("unacknowledged for over 3 s", LogLevel.Error));

        // An honest peer under the same load acknowledges and stays.
        var honest = rig.Connect(server);
        honest.SetHandler(NetSession.FirstUserKind, (_, _, r) => r.ReadString());
        var its = server.Connections[^1];
        // A hundred steps of 0.05 s make 5 s, longer than the 3 s AckTimeout, so a client whose
        // acknowledgements were ignored would be closed within the loop.
        for (int i = 0; i < 100; i++)
        {
            server.Send(its, NetSession.FirstUserKind, payload, NetDelivery.Reliable);
            rig.Run(1);
        }
        Assert.True(honest.IsConnected);
    }

    [Fact]
    public void Refused_requests_from_many_ports_of_one_address_draw_one_small_answer_a_second_and_fewer_bytes_than_they_sent()
    {
        using var rig = new LoopbackRig { Step = 0.02 };
        var server = StartWithMap(rig, new NetSettings { MaxConnections = 1 });
        rig.Connect(server); // the server is full from now on
        var relay = rig.AddRelay(server, lossRate: 0, delay: 0);
        var peers = Enumerable.Range(0, 40).Select(_ => rig.AddRaw(new RawPeer(server.Settings.ConnectionKey))).ToList();
        foreach (var peer in peers) peer.Connect(relay.Port, server.Settings.ConnectionKey);
        double start = server.LocalTime;
        rig.Run(250); // the peers ask again and again, as a transport does, for 5 s

        double seconds = server.LocalTime - start;
        // More than 100 requests from 40 peers proves that they repeat themselves. Without this
        // the limits on the answers would say little.
        Assert.True(relay.DatagramsFromClients > 100, $"{relay.DatagramsFromClients} requests");
        // One answer for each second begun and one extra for the start: exactly 5 s would allow 6.
        Assert.InRange(relay.DatagramsFromServer, 1, (long)Math.Ceiling(seconds) + 1);
        Assert.InRange(relay.BytesFromServer, 1, relay.BytesFromClients / 10);
        Assert.Single(server.Connections);
    }

    /// <summary>
    /// Runs once with 1-byte datagrams, 300 a step under the default share, and once with 2032-byte
    /// ones, 60 a step with a share of 16. The second flood puts 121,920 bytes on the socket per
    /// step. A share of 0 stands for the default settings.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 0)]
    // Longer than the transport's packets; few enough a step, against a smaller share, that a socket buffer of the
    // system's usual default (about 425 KB) holds a step's flood and the client's message whole.
    [InlineData(1432 + 600, 60, 16)]
    public void An_address_flooding_the_port_is_held_to_its_share_while_every_message_of_a_connected_client_gets_through(int bytes, int perStep, int share)
    {
        using var rig = new LoopbackRig();
        var server = StartEchoServer(rig, share > 0 ? new NetSettings { IntakeSharePerAddress = share } : null);
        // The client sends from the same loopback address as the flood, so its messages must get
        // through even while that address is over its share.
        var good = rig.Connect(server);
        int answered = 0;
        good.SetHandler(NetSession.FirstUserKind, (_, _, r) => { r.ReadInt32(); answered++; });
        using var noise = new UdpClient();
        noise.Client.SendBufferSize = 1 << 22;
        noise.Connect(IPAddress.Loopback, server.Port);
        var datagram = Enumerable.Repeat((byte)0xEE, bytes).ToArray();
        var payload = new BitWriter();
        for (int step = 0; step < 50; step++)
        {
            // The flood goes out ahead of the client's message, so in each step the server has to
            // get past it to reach that message.
            for (int i = 0; i < perStep; i++) noise.Send(datagram);
            payload.Reset();
            payload.WriteInt32(step);
            Assert.True(good.Send(NetSession.FirstUserKind, payload, NetDelivery.Unreliable));
            rig.Run(1);
        }
        rig.Run(20);
        // Unreliable, so any loss would show: none is lost, and the flood beyond its share was never parsed.
        Assert.Equal(50, answered);
        // Half of the flood is the bar: more than 7500 of 15,000 datagrams in the first case, more
        // than 1500 of 3000 in the second.
        Assert.True(server.DatagramsOverShare > 50 * perStep / 2, $"{server.DatagramsOverShare} dropped over the share");
    }

    /// <summary>
    /// Returns the one integer of each message by unreliable delivery, so a message lost in either
    /// direction is not resent and shows up as a missing answer.
    /// </summary>
    static NetServer StartEchoServer(LoopbackRig rig, NetSettings? settings = null)
    {
        var server = StartWithMap(rig, settings);
        server.SetHandler(NetSession.FirstUserKind, (c, k, r) =>
        {
            var echo = new BitWriter();
            echo.WriteInt32(r.ReadInt32());
            server.Send(c, k, echo, NetDelivery.Unreliable);
        });
        return server;
    }

    [Fact]
    public void A_flood_of_datagrams_is_drained_each_poll_and_a_newcomer_still_gets_in_with_few_lines_logged()
    {
        using var rig = new LoopbackRig();
        // The intake budget is wall time: on a busy machine it would cut the drain short and the socket would drop the
        // newcomer's datagrams. This test is about draining in batches, so the budget must never be what stops it.
        var server = StartWithMap(rig, new NetSettings { IntakeBudget = 60 });
        using var noise = new UdpClient();
        noise.Client.SendBufferSize = 1 << 20;
        noise.Connect(IPAddress.Loopback, server.Port);
        var datagram = new byte[1];
        void Flood(int count)
        {
            for (int i = 0; i < count; i++) noise.Send(datagram);
        }

        // Added by hand because rig.Connect would step the rig without the flood. Here each step
        // of the join, up to the map being reported loaded, has 1000 datagrams ahead of it.
        var newcomer = rig.AddClient();
        newcomer.MapLoadRequested += _ => newcomer.MapLoadDone();
        Assert.True(newcomer.Connect("127.0.0.1", server.Port));
        bool joined = false;
        for (int step = 0; step < 200 && !joined; step++)
        {
            Flood(1000); // more than one receive batch per poll, every poll
            rig.Run(1);
            joined = server.Connections.Count == 1 && server.Connections[0].HasLoadedMap;
        }
        Assert.True(joined);
        Assert.True(rig.Log.Entries.Count(e => e.Text.StartsWith("Transport:")) <= 20);
    }

    [Fact]
    public void A_burst_of_bad_messages_logs_a_few_lines_and_counts_the_rest()
    {
        using var rig = new LoopbackRig();
        // Without the raised limit the connection would be closed long before 500 bad messages,
        // and the log limit would go untested.
        var settings = new NetSettings { BadMessageLimit = int.MaxValue, LogLinesPerWindow = 5 };
        var server = StartWithMap(rig, settings);
        var hostile = rig.AddRaw(new RawPeer(settings.ConnectionKey));
        hostile.Connect(server.Port, settings.ConnectionKey);
        Assert.True(rig.Pump(() => server.Connections.Count == 1));
        for (int i = 0; i < 500; i++) hostile.Send([0, 1, 2], DeliveryMethod.Unreliable);
        // Unreliable messages are not resent, so this count is reached only if loopback loses none
        // of the 500.
        Assert.True(rig.Pump(() => server.Connections[0].MessagesRejected >= 500));

        Assert.Equal(5, rig.Log.Entries.Count(e => e.Text.StartsWith("Dropped a message")));
    }

    [Fact]
    public void A_connection_over_the_message_rate_has_the_rest_dropped_as_bad()
    {
        using var rig = new LoopbackRig();
        // Messages over the rate count as bad, so the bad message limit is lifted to keep the
        // connection open for all 100.
        var settings = new NetSettings { MaxMessagesPerSecond = 10, MessageBurst = 20, BadMessageLimit = int.MaxValue };
        var server = StartWithMap(rig, settings);
        var received = 0;
        server.SetHandler(NetSession.FirstUserKind, (_, _, _) => received++);
        var chatty = rig.AddRaw(new RawPeer(settings.ConnectionKey));
        chatty.Connect(server.Port, settings.ConnectionKey);
        Assert.True(rig.Pump(() => server.Connections.Count == 1));
        for (int i = 0; i < 100; i++) chatty.Send([NetSession.FirstUserKind], DeliveryMethod.ReliableOrdered);
        Assert.True(rig.Pump(() => server.Connections[0].MessagesReceived >= 100));

        // The burst lets 20 through at once. At 10 a second one more is allowed per 0.1 s, or ten
        // steps, which leaves room for two extra while the messages arrive. MessagesReceived
        // counts the dropped ones as well, so it reaches 100.
        Assert.InRange(received, 20, 22);
        Assert.True(rig.Log.Contains("messages a second", LogLevel.Warning));
    }
}
