/*
 * Takes a match server and its clients through connecting, map loading, clock agreement,
 * time-outs, leaving, shutdown and object scoping, over the loopback link of MatchServerRig. Each
 * test builds its own rig and steps it in frames of 0.02 s on virtual clocks, so durations are
 * exact frame counts. The Record helpers subscribe to events and return lists that go on filling
 * while the rig runs; they must be attached before the steps they are to witness, and a list is
 * cleared where events of the set-up should not count. Static game state is read through In, which
 * enters the right world first.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Network;

public class MatchServerSessionTests
{
    /// <summary>
    /// The handlers append to the returned list in the order events arrive, so comparing it with an
    /// expected list checks order, ids and reasons at once.
    /// </summary>
    static List<string> RecordServer(World server)
    {
        var seen = new List<string>();
        var s = Sessions(server);
        s.ClientConnected += c => seen.Add($"connected {c.Id}");
        s.ClientLoadedMap += c => seen.Add($"loaded map {c.Id}");
        s.ClientDisconnected += (c, reason) => seen.Add($"disconnected {c.Id} {reason}");
        s.MapLoadDone += map => seen.Add($"map {map}");
        return seen;
    }

    static List<string> RecordClient(World client)
    {
        var seen = new List<string>();
        var s = Sessions(client);
        // The scene is read inside the handler, so the entry holds the scene that was active when
        // the load was reported, not the one active when the test asserts.
        s.MapLoadDone += map => seen.Add($"map {map} in scene {In(client, () => SceneManager.ActiveScene?.Name)}");
        s.DisconnectedFromServer += (_, reason) => seen.Add($"lost server {reason}");
        return seen;
    }

    static List<(GameEvent Event, double At)> RecordBus(World world)
    {
        var seen = new List<(GameEvent, double)>();
        In(world, () =>
        {
            // The bus is looked up once, from the instance current at this call; a later change of
            // CurrentInstance does not move the listeners.
            var bus = Grid.GameManager.CurrentInstance.EventManager;
            foreach (var e in new[] { GameEvent.NetworkConnectStart, GameEvent.NetworkJoinError })
                bus.RegisterListener(e, d => seen.Add((d.GameEvent, world.Time.Now)));
        });
        return seen;
    }

    [Fact]
    public void The_server_loads_the_network_map_and_each_client_loads_it_when_it_connects()
    {
        using var rig = new MatchServerRig();
        Assert.Equal(GameContent.NetworkMapScene, In(rig.Server, () => SceneManager.ActiveScene?.Name));
        Assert.True(In(rig.Server, () => K_NetworkManager.IsServerRunning && K_NetworkManager.IsDedicatedServer && K_NetworkManager.HasAuthority));
        Assert.False(In(rig.Server, () => K_NetworkManager.IsPresenting));
        // Attached after the server's own map is up, so the list holds client events alone and the
        // counts below can rely on two entries per client.
        var server = RecordServer(rig.Server);

        var first = rig.AddClient();
        var firstSeen = RecordClient(first);
        var firstBus = RecordBus(first);
        rig.Connect(first);
        // No step has run since Connect, so the start event must have been raised within the call
        // itself.
        Assert.Equal([GameEvent.NetworkConnectStart], firstBus.Select(e => e.Event));
        Assert.True(In(first, () => K_NetworkManager.IsClientRunning && K_NetworkManager.IsPresenting && !K_NetworkManager.HasAuthority));
        // Waiting for both entries of the first client before adding the second fixes the ids and
        // the order compared below.
        Assert.True(rig.RunUntil(() => server.Count == 2));

        var second = rig.AddClient();
        var secondSeen = RecordClient(second);
        rig.Connect(second);
        Assert.True(rig.RunUntil(() => server.Count == 4));

        Assert.Equal(["connected 1", "loaded map 1", "connected 2", "loaded map 2"], server);
        string loaded = $"map {GameContent.NetworkMapScene} in scene {GameContent.NetworkMapScene}";
        Assert.Equal([loaded], firstSeen);
        Assert.Equal([loaded], secondSeen);
        Assert.All(Sessions(rig.Server).Server.Connections, c => Assert.True(c.HasLoadedMap));
        // Joins the errors of all three worlds into one string, so a failure prints which world
        // logged what.
        Assert.Equal("", string.Join("|", new[] { rig.Server, first, second }.SelectMany(w => w.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => w.Name + ": " + e.Text))));
    }

    [Fact]
    public void A_client_keeps_the_server_clock_within_50_ms()
    {
        using var rig = new MatchServerRig();
        rig.Run(3);  // the server's clock runs well ahead of the client's
        var client = rig.AddConnectedClient();
        rig.Run(5);
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            double server = In(rig.Server, () => K_NetworkManager.MatchTime);
            double estimate = In(client, () => K_NetworkManager.MatchTime);
            Assert.InRange(estimate - server, -0.05, 0.05);
            // Equal to three decimals: the game's match time on a client is the session's estimate
            // of the server time.
            Assert.Equal(Sessions(client).Client.ServerTime, estimate, 3);
        }
        // The client's own clock still trails by more than 2 s: the server ran 3 s alone, and the
        // client gains at most 10 frames (0.2 s) on its way to the title. The agreement above
        // therefore cannot come from equal clocks.
        Assert.True(In(client, () => Time.RealSinceStartup) < In(rig.Server, () => Time.RealSinceStartup) - 2);
    }

    [Fact]
    public void A_client_alone_gets_the_join_error_once_after_10_seconds_and_stays_connected()
    {
        using var rig = new MatchServerRig();
        var client = rig.AddClient();
        var bus = RecordBus(client);
        double connectedAt = client.Time.Now;
        rig.Connect(client);
        // 25 s would leave room for a second 10 s time-out, so a single error shows that it does
        // not repeat.
        rig.Run(25);
        var errors = bus.Where(e => e.Event == GameEvent.NetworkJoinError).ToList();
        Assert.Single(errors);
        // Measured from just before Connect on the client's own clock, with room for rounding
        // below and about two frames above.
        Assert.InRange(errors[0].At - connectedAt, 9.999, 10.05);
        Assert.True(Sessions(client).Client.IsConnected);
        Assert.Single(Sessions(rig.Server).Server.Connections);
        In(client, () => Grid.NetworkManager.StopTimeOut());
        rig.Run(1);
        Assert.Single(bus, e => e.Event == GameEvent.NetworkJoinError);
    }

    [Fact]
    public void A_partner_found_in_time_stops_the_join_time_out()
    {
        using var rig = new MatchServerRig();
        var client = rig.AddClient();
        var bus = RecordBus(client);
        rig.Connect(client);
        // 495 frames, just short of the 10 s limit; the 5 s after the stop then carry the clock
        // well past it.
        rig.Run(9.9);
        In(client, () => Grid.NetworkManager.StopTimeOut());
        rig.Run(5);
        Assert.DoesNotContain(bus, e => e.Event == GameEvent.NetworkJoinError);
    }

    [Fact]
    public void A_peer_that_goes_silent_is_dropped_on_both_sides_after_the_time_out()
    {
        using var rig = new MatchServerRig(disconnectTimeout: 0.5);
        var server = RecordServer(rig.Server);
        var quiet = rig.AddConnectedClient();
        var other = rig.AddConnectedClient();
        var otherSeen = RecordClient(other);
        server.Clear();

        rig.Freeze(quiet);
        // Times are taken from the side that is still stepped, since a frozen world's clock stands
        // still; the second half reads the other client's clock for the same reason.
        double frozenAt = rig.Server.Time.Now;
        Assert.True(rig.RunUntil(() => server.Count > 0, 200));
        Assert.Equal(["disconnected 1 TimedOut"], server);
        Assert.InRange(rig.Server.Time.Now - frozenAt, 0.4, 1.5);
        Assert.True(Sessions(other).Client.IsConnected);

        // With the server frozen too, the remaining client hears nothing and has to find the loss
        // by its own time-out.
        rig.Freeze(rig.Server);
        double serverGoneAt = other.Time.Now;
        Assert.True(rig.RunUntil(() => otherSeen.Count > 0, 200));
        Assert.Equal(["lost server TimedOut"], otherSeen);
        Assert.InRange(other.Time.Now - serverGoneAt, 0.4, 1.5);
    }

    [Fact]
    public void Leaving_the_match_tells_the_server_without_calling_back_the_leaver()
    {
        using var rig = new MatchServerRig();
        var server = RecordServer(rig.Server);
        var client = rig.AddConnectedClient();
        var seen = RecordClient(client);
        server.Clear();

        In(client, () => Grid.GameManager.QuitGame());
        Assert.False(In(client, () => K_NetworkManager.IsClientRunning));
        // 100 frames are 2 s, less than the rig's default time-out of 5 s, so the server must
        // learn of the departure from a close, not from silence.
        Assert.True(rig.RunUntil(() => server.Count > 0, 100));
        Assert.Equal(["disconnected 1 RemoteClosed"], server);
        // The leaver's list is attached after its map load, so it stays empty unless leaving
        // raises a callback of its own.
        Assert.Empty(seen);
        rig.Run(1);
        Assert.Equal((int)LevelIndex.Title, In(client, () => SceneManager.ActiveSceneIndex));
    }

    [Fact]
    public void A_server_stopping_closes_its_clients_but_reports_none_of_its_own_closes()
    {
        using var rig = new MatchServerRig();
        var server = RecordServer(rig.Server);
        var client = rig.AddConnectedClient();
        var seen = RecordClient(client);
        server.Clear();
        In(rig.Server, () => Grid.NetworkManager.Shutdown());
        Assert.True(rig.RunUntil(() => seen.Count > 0, 100));
        Assert.Equal(["lost server RemoteClosed"], seen);
        // The server's handler would have added a "disconnected" entry for the client, had its own
        // close been reported.
        Assert.Empty(server);
    }

    [Fact]
    public void The_overlay_shows_the_match_and_the_ping_on_a_connected_client()
    {
        using var rig = new MatchServerRig();
        var client = rig.AddConnectedClient();
        rig.Run(2);
        var lines = In(client, () =>
        {
            Grid.NetworkManager.ScreenLog = true;
            return Grid.NetworkManager.OverlayLines;
        });
        Assert.Equal(3, lines.Count);
        Assert.Equal(["Client", "Game ID: 1"], lines.Take(2));
        // The ping's value depends on the run, so only the form of the line is checked.
        Assert.Matches("^Ping: [0-9]+$", lines[2]);
    }

    [Fact]
    public void The_server_scopes_match_objects_to_their_connections_and_a_client_sends_everything()
    {
        using var rig = new MatchServerRig();
        var first = rig.AddConnectedClient();
        rig.AddConnectedClient();
        In(rig.Server, () =>
        {
            var gm = Grid.GameManager;
            var (c1, c2) = (Grid.NetworkManager.Server.Connections[0], Grid.NetworkManager.Server.Connections[1]);
            // Both clients already fill match 1, so asking again for the first one opens a further
            // match with it alone and a null second slot.
            var match = gm.GetOrCreateOpenInstance(c1.Id, c1)!;
            Assert.Equal([c1, null], match.Connections);
            var ball = new SceneObject("ball").AddComponent<K_NetworkRelevancy>();
            ball.AddConnections(match.Connections);
            // The null slot adds no id: [c1, null] gives one relevant connection.
            Assert.Equal([c1.Id], ball.RelevantConnectionIDs);
            Assert.True(gm.CheckScope(c1, ball.SceneObject));
            Assert.False(gm.CheckScope(c2, ball.SceneObject));
            // An object without a relevancy component is out of scope on the server and logs the
            // error checked below; on a client the same kind of object is in scope.
            Assert.False(gm.CheckScope(c1, new SceneObject("stray")));
        });
        Assert.True(rig.Server.Log.Contains("This object does not have any network relevancy.", LogLevel.Error));
        Assert.True(In(first, () => Grid.GameManager.CheckScope(Grid.NetworkManager.Client.ServerConnection!, new SceneObject("stray"))));
    }

    [Fact]
    public void A_client_told_to_load_a_scene_that_is_no_network_map_refuses()
    {
        using var rig = new MatchServerRig();
        var client = rig.AddConnectedClient();
        In(rig.Server, () => Grid.NetworkManager.Server.LoadMap(GameContent.BootstrapScene));
        // The client records the requested map name even though it refuses the load, so this shows
        // that the order arrived before the scene is checked.
        Assert.True(rig.RunUntil(() => Sessions(client).Client.Map == GameContent.BootstrapScene, 100));
        // Gives a wrongly started load 50 frames to show itself.
        rig.Run(1);
        Assert.Equal(GameContent.NetworkMapScene, In(client, () => SceneManager.ActiveScene?.Name));
        Assert.Equal(GameContent.NetworkMapScene, In(rig.Server, () => SceneManager.ActiveScene?.Name));
        Assert.True(client.Log.Contains("which is not a network map of this game", LogLevel.Error));
        Assert.Single(client.Objects, o => o.Name == Grid.NetworkManagerObjectName);
        Assert.True(Sessions(client).Client.IsConnected);
    }
}
