/*
 * Runs servers and clients against each other over loopback and checks what their owners see:
 * callbacks, messages, refusals, clock estimates and disconnects. A test gets its sessions from a
 * LoopbackRig, then pumps the rig until a condition holds or runs it for a set number of steps.
 * Record turns a session's callbacks into lines, so order and count can be compared as one list.
 * What a list holds depends on when Record is called, before connecting or after.
 */
using Kestra.Engine;

namespace Kestra.Net.Tests;

public sealed class SessionTests
{
    const string MapName = "halden_playground";

    /// <summary>Records a session's callbacks as lines; its owner loads maps at once.</summary>
    static List<string> Record(NetServer server)
    {
        var lines = new List<string>();
        // The line is added before MapLoadDone is called, so a completion raised from within that
        // call still lands after it.
        server.MapLoadRequested += map => { lines.Add($"load {map}"); server.MapLoadDone(); };
        server.MapLoadCompleted += map => lines.Add($"loaded {map}");
        server.ClientConnected += c => lines.Add($"connected {c.Id}");
        server.ClientLoadedMap += c => lines.Add($"client {c.Id} loaded map");
        server.ClientDisconnected += (c, reason) => lines.Add($"disconnected {c.Id} {reason}");
        return lines;
    }

    /// <summary>
    /// These lines carry no connection id, so two clients that go through the same events give
    /// equal lists.
    /// </summary>
    static List<string> Record(NetClient client)
    {
        var lines = new List<string>();
        client.Connected += _ => lines.Add("connected");
        client.MapLoadRequested += map => { lines.Add($"load {map}"); client.MapLoadDone(); };
        client.MapLoadCompleted += map => lines.Add($"loaded {map}");
        client.Disconnected += (_, reason) => lines.Add($"disconnected {reason}");
        return lines;
    }

    [Fact]
    public void Connecting_clients_are_told_the_map_and_the_callbacks_come_in_order()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        var serverLines = Record(server);
        Assert.True(server.LoadMap(MapName));

        var first = rig.AddClient();
        var firstLines = Record(first);
        // Recording began before this call, so the "connected" line cannot be missed. One client
        // uses a numeric address and the other a host name, which covers both forms.
        first.Connect("127.0.0.1", server.Port);
        Assert.True(rig.Pump(() => serverLines.Contains("client 1 loaded map")));

        var second = rig.AddClient();
        var secondLines = Record(second);
        second.Connect("localhost", server.Port);
        Assert.True(rig.Pump(() => serverLines.Contains("client 2 loaded map")));

        Assert.True(server.LoadMap("second_map"));
        // This wait relies on LoadMap clearing HasLoadedMap on both connections. If it stayed true
        // from the first map, the pump would end at once and the last two server lines would be
        // missing.
        Assert.True(rig.Pump(() => server.Connections.All(c => c.HasLoadedMap)));

        // The order is fixed by the waits above: the second client is not even added until the
        // first has loaded its map.
        Assert.Equal(
            ["load halden_playground", "loaded halden_playground", "connected 1", "client 1 loaded map",
             "connected 2", "client 2 loaded map", "load second_map", "loaded second_map",
             "client 1 loaded map", "client 2 loaded map"],
            serverLines);
        string[] clientLines = ["connected", "load halden_playground", "loaded halden_playground", "load second_map", "loaded second_map"];
        Assert.Equal(clientLines, firstLines);
        Assert.Equal(clientLines, secondLines);
        Assert.Equal("second_map", first.Map);
        Assert.True(first.IsMapLoaded);
    }

    [Fact]
    public void Started_is_raised_each_time_a_socket_opens_and_never_for_a_routed_server()
    {
        using var rig = new LoopbackRig();
        var started = new List<string>();
        var server = new NetServer(new TestClock().Read);
        server.Started += s => started.Add(s == server ? "server" : "other");
        Assert.True(server.Start(0));
        var routed = server.ForMatch();
        routed.Started += _ => started.Add("routed");
        // Starting a running server fails and must raise nothing; the start after Shutdown opens a
        // socket anew and counts again.
        Assert.False(server.Start(0));
        server.Shutdown();
        Assert.True(server.Start(0));
        var client = rig.AddClient();
        client.Started += _ => started.Add("client");
        // Port 0 is refused before a socket opens, so only the next Connect adds a "client" line.
        Assert.False(client.Connect("127.0.0.1", 0));
        Assert.True(client.Connect("127.0.0.1", server.Port));

        Assert.True(routed.IsRunning);
        // Three Start calls with one refused give two "server" lines, and two Connect calls with
        // one refused give one "client" line. The routed server runs without adding a line.
        Assert.Equal(["server", "server", "client"], started);
        client.Shutdown();
        server.Shutdown();
    }

    [Fact]
    public void Connection_ids_count_up_and_are_never_reused()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        var first = rig.Connect(server);
        rig.Connect(server);
        first.Disconnect();
        // Id 1 must be gone before the next client connects, or the test would not show that a
        // freed id stays unused.
        Assert.True(rig.Pump(() => server.Connections.Count == 1));
        rig.Connect(server);

        Assert.Equal([2, 3], server.Connections.Select(c => c.Id));
        // The lookup goes by id, not by position: id 3 sits at index 1 once id 1 has left.
        Assert.Same(server.Connections[1], server.FindConnection(3));
        Assert.Null(server.FindConnection(1));
    }

    [Fact]
    public void A_reported_map_load_that_is_not_asked_for_is_ignored()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        var client = rig.Connect(server);

        // The server was never told to load a map, so the client has no load to complete. The
        // report must leave a warning and no change of state.
        client.MapLoadDone();

        Assert.True(rig.Log.Contains("no map load pending", LogLevel.Warning));
        Assert.False(client.IsMapLoaded);
    }

    [Fact]
    public void Messages_travel_both_ways_and_reliable_ones_keep_their_order()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        var client = rig.Connect(server);
        const byte Request = 20, Reply = 21;
        var atServer = new List<(int Connection, int Seq, string Text)>();
        var atClient = new List<int>();
        // One writer serves all the replies, so it is reset before each; otherwise a reply would
        // start with the bytes of earlier ones.
        var reply = new BitWriter();
        server.SetHandler(Request, (connection, kind, reader) =>
        {
            Assert.Equal(Request, kind);
            int seq = reader.ReadInt32();
            atServer.Add((connection.Id, seq, reader.ReadString()));
            reader.ExpectEnd();
            reply.Reset();
            reply.WriteInt32(seq * 10);
            server.Send(connection, Reply, reply, NetDelivery.Unreliable);
        });
        client.SetHandler(Reply, (_, _, reader) => atClient.Add(reader.ReadInt32()));

        var request = new BitWriter();
        // All hundred requests are sent before the rig is pumped, so ordering is tested on a
        // backlog and not on one message at a time. Since the writer is reused, the texts checked
        // below would be wrong if a waiting message still read from it.
        for (int seq = 0; seq < 100; seq++)
        {
            request.Reset();
            request.WriteInt32(seq);
            request.WriteString($"n{seq}");
            Assert.True(client.Send(Request, request, NetDelivery.Reliable));
        }
        Assert.True(rig.Pump(() => atClient.Count == 100));

        Assert.Equal(Enumerable.Range(0, 100).Select(s => (1, s, $"n{s}")), atServer);
        // Replies go unreliably and may arrive in another order, so both sides are sorted here,
        // whereas the reliable requests above are compared as they came.
        Assert.Equal(Enumerable.Range(0, 100).Select(s => s * 10).Order(), atClient.Order());
    }

    public static TheoryData<string> RefusedSends => new(["reserved kind", "over the message limit", "unreliable over one datagram", "closed connection"]);

    [Theory]
    [MemberData(nameof(RefusedSends))]
    public void A_message_that_cannot_be_sent_is_refused_not_lost_quietly(string which)
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer(new NetSettings { MaxMessageBytes = 4096 });
        var client = rig.Connect(server);
        var payload = new BitWriter();
        byte kind = 20;
        var delivery = NetDelivery.Reliable;
        // Each case spoils one thing about an otherwise ordinary message. A name added to the data
        // but not here would leave kind 20 with an empty reliable payload, and the refusal
        // asserted below would not come.
        switch (which)
        {
            case "reserved kind": kind = ControlKind.LoadMap; break;
            // The payload is exactly MaxMessageBytes long, and that is already refused: the limit
            // does not leave room for a payload of its full size.
            case "over the message limit": payload.WriteBytes(new byte[4096]); break;
            // 2000 bytes are well within the 4096 limit, so the refusal has to come from
            // unreliable delivery, where a message must fit one datagram.
            case "unreliable over one datagram": payload.WriteBytes(new byte[2000]); delivery = NetDelivery.Unreliable; break;
            case "closed connection":
                client.Disconnect();
                Assert.True(rig.Pump(() => server.Connections.Count == 0));
                break;
        }
        // After a disconnect the server has no connection to send on, so the client's own Send is
        // checked instead, without asking for a log line.
        var connection = server.Connections.Count > 0 ? server.Connections[0] : null;
        if (connection is null)
        {
            Assert.False(client.Send(kind, payload, delivery));
            return;
        }
        Assert.False(server.Send(connection, kind, payload, delivery));
        Assert.True(rig.Log.Contains("not sent", LogLevel.Error));
    }

    [Fact]
    public void The_client_estimate_of_the_server_clock_is_within_50_ms()
    {
        using var rig = new LoopbackRig { Step = 0.02 };
        // The clocks start 997 s apart, so a client that showed its own time would miss the bound
        // by far.
        var server = rig.StartServer(clockStart: 1000);
        var client = rig.Connect(server, new NetSettings { TimeSyncInterval = 0.5 }, clockStart: 3);
        Assert.True(rig.Pump(() => client.IsTimeSynced));

        // 150 steps of 0.02 s make 3 s, about six sync intervals. Checking after each step also
        // catches an estimate that jumps briefly at a new sample.
        for (int i = 0; i < 150; i++)
        {
            rig.Run(1);
            Assert.InRange(client.ServerTime - server.ServerTime, -0.05, 0.05);
        }
    }

    [Fact]
    public void A_server_sends_its_datagrams_straight_to_its_socket_and_counts_them()
    {
        // Without it (a transport library that no longer shows its socket) matches could not flush on their own threads.
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        var client = rig.Connect(server);
        Assert.True(server.MatchesFlush);
        const byte Note = 20;
        int received = 0;
        client.SetHandler(Note, (_, _, _) => received++);
        // Connecting has already sent datagrams, so only the growth from here on is counted.
        var sentBefore = server.Traffic.DatagramsSent;
        for (int i = 0; i < 10; i++)
        {
            Assert.True(server.Send(server.Connections[0], Note, new BitWriter(), NetDelivery.Unreliable));
            // A step after each send keeps the ten messages from sharing a datagram.
            rig.Run(1);
        }
        Assert.True(rig.Pump(() => received == 10));
        // Ten messages need ten datagrams; the two above that leave room for traffic of the
        // session itself.
        Assert.InRange(server.Traffic.DatagramsSent - sentBefore, 10, 12);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clock_reply_held_for_traffic_to_ride_with_is_stamped_when_it_goes_and_the_estimate_stays_exact(bool busy)
    {
        // Uncorrected, a reply held for the whole 0.2 s would put the estimate 0.1 s out.
        using var rig = new LoopbackRig { Step = 0.02 };
        var server = rig.StartServer(new NetSettings { HoldDelay = 0.2 }, clockStart: 1000);
        var client = rig.Connect(server, new NetSettings { TimeSyncInterval = 0.5 }, clockStart: 3);
        const byte Tick = 20;
        client.SetHandler(Tick, (_, _, _) => { });
        var tick = new BitWriter();
        Assert.True(rig.Pump(() => client.IsTimeSynced));

        for (int i = 0; i < 150; i++)
        {
            // Every third step is every 0.06 s, well inside the 0.2 s hold, so a waiting reply
            // soon finds traffic to ride with. In the other case nothing is sent here, and the
            // reply can wait out the hold.
            if (busy && i % 3 == 0) Assert.True(server.Send(server.Connections[0], Tick, tick, NetDelivery.Unreliable));
            rig.Run(1);
            Assert.InRange(client.ServerTime - server.ServerTime, -0.04, 0.04);
        }
    }

    /// <summary>
    /// Each row gives the case, the reason the server reports and the reason the client reports.
    /// The side that acts sees LocalClosed and the other RemoteClosed; a stall ends as TimedOut on
    /// both.
    /// </summary>
    public static TheoryData<string, NetDisconnectReason, NetDisconnectReason> Disconnects => new()
    {
        { "client disconnects", NetDisconnectReason.RemoteClosed, NetDisconnectReason.LocalClosed },
        { "server disconnects the client", NetDisconnectReason.LocalClosed, NetDisconnectReason.RemoteClosed },
        { "client shuts down", NetDisconnectReason.RemoteClosed, NetDisconnectReason.LocalClosed },
        { "server shuts down", NetDisconnectReason.LocalClosed, NetDisconnectReason.RemoteClosed },
        { "client stalls", NetDisconnectReason.TimedOut, NetDisconnectReason.TimedOut },
        { "server stalls", NetDisconnectReason.TimedOut, NetDisconnectReason.TimedOut },
    };

    [Theory]
    [MemberData(nameof(Disconnects))]
    public void A_disconnect_is_reported_once_on_both_sides(string how, NetDisconnectReason atServer, NetDisconnectReason atClient)
    {
        using var rig = new LoopbackRig();
        var settings = new NetSettings { DisconnectTimeout = 0.5 };
        var server = rig.StartServer(settings);
        var client = rig.Connect(server, settings);
        // Recording starts only once the client is connected, so the lists hold nothing but what
        // the disconnect causes.
        var serverLines = Record(server);
        var clientLines = Record(client);
        // The id is read now because the connection is gone from the list by the time it is
        // compared.
        int id = server.Connections[0].Id;

        switch (how)
        {
            case "client disconnects": client.Disconnect(); break;
            case "server disconnects the client": server.Disconnect(server.Connections[0]); break;
            case "client shuts down": client.Shutdown(); break;
            case "server shuts down": server.Shutdown(); break;
            case "client stalls": rig.Freeze(client, true); break;
            case "server stalls": rig.Freeze(server, true); break;
        }
        // Longer steps reach the 0.5 s time-out in about ten steps instead of many small ones.
        rig.Step = 0.05;
        // One line from either side is enough here, since a frozen side cannot report anything
        // yet. Waiting for both would never end in the stall cases.
        Assert.True(rig.Pump(() => serverLines.Count + clientLines.Count > 0, maxSteps: 100));
        // The stalled side finds out once it runs again.
        rig.Freeze(client, false);
        rig.Freeze(server, false);
        Assert.True(rig.Pump(() => serverLines.Count == 1 && clientLines.Count == 1, maxSteps: 100));
        // Twenty steps of 0.05 s are 1 s, twice the time-out, which gives a wrong second report
        // time to show up.
        rig.Run(20);

        Assert.Equal([$"disconnected {id} {atServer}"], serverLines);
        Assert.Equal([$"disconnected {atClient}"], clientLines);
        Assert.False(client.IsConnected);
        Assert.Empty(server.Connections);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    public void A_server_that_runs_the_transports_timers_now_and_then_closes_a_silent_client_after_the_time_out_and_at_most_one_interval_later(double interval)
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer(new NetSettings { DisconnectTimeout = 2, TransportTimerInterval = interval });
        var client = rig.Connect(server, new NetSettings { DisconnectTimeout = 2 });
        Assert.True(server.MatchesFlush);
        double? closedAt = null;
        // Only the first disconnect is kept. Any reason other than a time-out stores NaN, which
        // lies in no range and so fails the last assertion.
        server.ClientDisconnected += (_, reason) => closedAt ??= reason == NetDisconnectReason.TimedOut ? server.ServerTime : double.NaN;
        rig.Run(30);
        double frozenAt = server.ServerTime;
        rig.Freeze(client, true);
        Assert.True(rig.Pump(() => closedAt is not null, maxSteps: 400));
        // The client's last datagram left at most a keep-alive (a quarter of the time-out) before it froze.
        Assert.InRange(closedAt!.Value - frozenAt, 2 - 0.5 - rig.Step, 2 + interval + 2 * rig.Step);
    }

    [Fact]
    public void A_shutdown_from_inside_a_callback_happens_when_the_poll_returns()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        server.LoadMap(MapName);
        var client = rig.AddClient();
        var lines = Record(client);
        // Handlers run in the order they were added, so Record's finishes the map load first and
        // this one then asks for the shutdown. That is why "loaded" still comes before
        // "disconnected".
        client.MapLoadRequested += _ => client.Shutdown();
        client.Connect("127.0.0.1", server.Port);

        Assert.True(rig.Pump(() => !client.IsRunning));

        Assert.Equal(["connected", "load halden_playground", "loaded halden_playground", "disconnected LocalClosed"], lines);
        Assert.True(rig.Pump(() => server.Connections.Count == 0));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_session_carries_on()
    {
        using var rig = new LoopbackRig();
        var server = rig.StartServer();
        server.ClientConnected += _ => throw new InvalidOperationException("game bug");
        var client = rig.Connect(server);
        server.LoadMap(MapName);
        client.MapLoadRequested += _ => client.MapLoadDone();

        // The same connection whose callback threw must still get through a map load, which shows
        // the exception did not cut its handling short.
        Assert.True(rig.Pump(() => server.Connections[0].HasLoadedMap));
        Assert.True(rig.Log.Contains("game bug", LogLevel.Error));
    }

    [Fact]
    public void A_client_that_cannot_reach_the_server_reports_no_connection()
    {
        // Half-second steps let the connection attempts run out within the hundred steps allowed,
        // which cover 50 s.
        using var rig = new LoopbackRig { Step = 0.5 };
        var client = rig.AddClient();
        var lines = Record(client);
        // Connect returning true means only that the attempt has begun; the failure shows later,
        // when IsConnecting turns false.
        Assert.True(client.Connect("127.0.0.1", 1));

        Assert.True(rig.Pump(() => !client.IsConnecting, maxSteps: 100));

        // There was never a connection, so not even a "disconnected" line may appear; the warning
        // in the log is the only sign.
        Assert.Empty(lines);
        Assert.True(rig.Log.Contains("Could not connect", LogLevel.Warning));
    }

    /// <summary>
    /// The hosts are an empty one, one that is no address and an IPv6 one; the ports lie just below
    /// and well above the valid 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("", 5127)]
    [InlineData("not an address", 5127)]
    [InlineData("::1", 5127)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void A_bad_server_address_is_refused_with_an_error(string host, int port)
    {
        using var rig = new LoopbackRig();
        var client = rig.AddClient();
        Assert.False(client.Connect(host, port));
        Assert.False(client.IsRunning);
        // Exactly one error: a refusal must be logged, but not a second time on its way out.
        Assert.Equal(1, rig.Log.ErrorCount);
    }
}
