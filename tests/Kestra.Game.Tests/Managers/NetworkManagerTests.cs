/*
 * Checks the network manager's role, connection attempts, error reports and overlay, then the byte
 * packing it offers, the relevancy list and the network console. Fixture serves the tests that
 * need scenes and a match: it keeps its world entered for its whole life and records the
 * connection events sent on the current match's bus. Tests of the role build the manager
 * themselves, because its settings must be in place before it is created. Seconds are simulated as
 * frames of 0.02 s, so long waits cost little real time.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;
using Platform = Kestra.Game.Managers.K_NetworkManager.HostPlatform;

namespace Kestra.Game.Tests.Managers;

public class NetworkManagerTests
{
    /// <summary>A world with the managers, recording what the network manager sends on the current match's bus.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        /// <summary>
        /// Held until Dispose, so tests can use Grid and SceneManager directly; it is left before
        /// the world itself is disposed.
        /// </summary>
        readonly World.Scope _scope;
        public readonly List<(GameEvent Event, long Frame)> Sent = [];

        public Fixture(bool offline)
        {
            _scope = World.Enter();
            // Empty builders are enough, as the tests look only at which scene is active, by name
            // or index.
            World.Scenes.Add((int)LevelIndex.Title, GameContent.TitleScene, _ => { });
            World.Scenes.Add((int)LevelIndex.Game, GameContent.OfflineMatchScene, _ => { });
            // The game manager first, as at start-up: it makes the title's fresh match before anyone else hears the load.
            new SceneObject(Grid.GameManagerObjectName).AddComponent<K_GameManager>();
            // Each match has a bus of its own, and loading the title replaces the match, so the
            // recorder must attach again or miss what follows.
            World.SceneLoaded += _ => Listen();
            NM.OfflineMode = offline;
            World.Step();
            // For the match made during the step above, which no scene load announced.
            Listen();
        }

        public K_NetworkManager NM => Grid.NetworkManager;

        public void Listen()
        {
            var bus = Grid.GameManager.CurrentInstance.EventManager;
            foreach (var e in new[] { GameEvent.NetworkConnectStart, GameEvent.NetworkJoinError })
                bus.RegisterListener(e, d => Sent.Add((d.GameEvent, World.Time.Frame)));
        }

        /// <summary>
        /// Rounds to whole frames: 11 s become 550.
        /// </summary>
        public void RunSeconds(double seconds) => World.RunFrames((int)Math.Round(seconds / 0.02));

        public void Dispose()
        {
            _scope.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// With debug on, the platform decides: Editor serves unless inverted, Other serves only when
    /// inverted, Android in neither case. Each of those rows sets isServer to the opposite of the
    /// expected role, so a setting that was merely passed through would fail.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, "Editor", false)]   // offline is never a server
    [InlineData(false, false, false, true, "Other", true)]   // without debug the setting stands
    [InlineData(false, false, true, false, "Editor", false)]
    [InlineData(false, true, false, false, "Editor", true)]
    [InlineData(false, true, true, true, "Editor", false)]
    [InlineData(false, true, false, true, "Android", false)]
    [InlineData(false, true, true, true, "Android", false)]
    [InlineData(false, true, false, true, "Other", false)]
    [InlineData(false, true, true, false, "Other", true)]
    public void The_role_is_fixed_at_creation(bool offline, bool debug, bool inverse, bool isServer, string platform, bool server)
    {
        using var world = new World();
        using var _ = world.Enter();
        var obj = new SceneObject(Grid.NetworkManagerObjectName);
        // Keeps the manager from settling its role until the fields below are set; activation then
        // decides it.
        obj.SetActive(false);
        var nm = obj.AddComponent<K_NetworkManager>();
        (nm.OfflineMode, nm.DebugMode, nm.InverseDebug, nm.IsServer, nm.Platform) = (offline, debug, inverse, isServer, Enum.Parse<Platform>(platform));
        obj.SetActive(true);
        Assert.Equal(server, nm.IsServer);
        Assert.True(obj.KeepAcrossScenes);
    }

    [Fact]
    public void A_program_sets_the_role_and_endpoint_before_the_manager_is_made()
    {
        using var world = new World();
        using var _ = world.Enter();
        // Must come before the first use of Grid.NetworkManager, which makes the manager and with
        // it fixes these values.
        world.Services.Register(new NetworkLaunch { IsServer = true, ServerIP = "10.0.0.7", ServerPort = 6000 });
        var nm = Grid.NetworkManager;
        Assert.Equal((true, "10.0.0.7", 6000), (nm.IsServer, nm.ServerIP, nm.ServerPort));
        Assert.False(K_NetworkManager.IsServerRunning);  // nothing listens before the first run
    }

    [Fact]
    public void Offline_the_player_index_is_always_0()
    {
        using var f = new Fixture(offline: true);
        f.NM.PlayerIndex = 1;
        Assert.Equal(0, f.NM.PlayerIndex);
        // The 1 set while offline was kept and only hidden, so it shows as soon as the mode is
        // left.
        f.NM.OfflineMode = false;
        Assert.Equal(1, f.NM.PlayerIndex);
    }

    [Fact]
    public void Offline_connect_loads_the_match_scene_in_the_background_and_nothing_else()
    {
        using var f = new Fixture(offline: true);
        f.NM.Connect();
        Assert.NotEqual((int)LevelIndex.Game, SceneManager.ActiveSceneIndex);
        // The scene is still the old one right after Connect and must change within ten frames.
        Assert.True(f.World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Game, 10));
        Assert.True(f.NM.InOfflineGame);
        // One second beyond the 10 s join time-out, which would have sent an error had it been
        // armed.
        f.RunSeconds(11);
        Assert.Empty(f.Sent);
        Assert.Equal(0, f.NM.TimeOutTimer);
        Assert.False(f.NM.Client.IsRunning);
        Assert.False(K_NetworkManager.IsClientRunning);
    }

    [Theory]
    [InlineData(true, GameContent.OfflineMatchScene, true)]
    [InlineData(false, GameContent.OfflineMatchScene, false)]
    [InlineData(true, GameContent.TitleScene, false)]
    public void In_offline_game_needs_offline_mode_and_the_offline_scene(bool offline, string scene, bool expected)
    {
        using var f = new Fixture(offline);
        SceneManager.LoadScene(scene);
        Assert.Equal(expected, f.NM.InOfflineGame);
    }

    [Fact]
    public void The_time_out_waits_while_no_client_runs()
    {
        using var f = new Fixture(offline: false);
        // A port without a listener, so no answer can end the attempt before the client is shut
        // down.
        f.NM.ServerPort = FreePort();
        f.NM.Connect();
        Assert.Equal([GameEvent.NetworkConnectStart], f.Sent.Select(s => s.Event));
        Assert.Equal(10, f.NM.TimeOutTimer);
        f.NM.Client.Shutdown();
        // Long enough to use up the 10 s if they counted down without a running client.
        f.RunSeconds(15);
        Assert.Equal(10, f.NM.TimeOutTimer);
        Assert.Single(f.Sent);
    }

    [Theory]
    [InlineData("", 5127)]
    [InlineData("::1", 5127)]
    [InlineData("127.0.0.1", 0)]
    public void A_connect_that_cannot_start_reports_the_join_error_at_once(string address, int port)
    {
        using var f = new Fixture(offline: false);
        (f.NM.ServerIP, f.NM.ServerPort) = (address, port);
        f.NM.Connect();
        Assert.Equal([GameEvent.NetworkConnectStart, GameEvent.NetworkJoinError], f.Sent.Select(s => s.Event));
        Assert.Equal(0, f.NM.TimeOutTimer);
        // Runs past the 10 s time-out to show that the failed start did not leave it armed, which
        // would send a second error.
        f.RunSeconds(11);
        Assert.Equal(2, f.Sent.Count);
    }

    [Fact]
    public void A_queued_network_error_is_sent_once_the_title_has_loaded()
    {
        using var f = new Fixture(offline: false);
        f.NM.QueueNetworkError = true;
        // The match scene must neither send the error nor drop it; it waits for the title.
        SceneManager.LoadScene(GameContent.OfflineMatchScene);
        Assert.Empty(f.Sent);
        Assert.True(f.NM.QueueNetworkError);
        SceneManager.LoadScene(GameContent.TitleScene);
        Assert.Equal([GameEvent.NetworkJoinError], f.Sent.Select(s => s.Event));
        Assert.False(f.NM.QueueNetworkError);
        // The flag was cleared on sending, so a second title load adds nothing.
        SceneManager.LoadScene(GameContent.TitleScene);
        Assert.Single(f.Sent);
    }

    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "Client" })]
    [InlineData(true, true, new[] { "Server" })]
    public void The_overlay_names_the_role_while_shown(bool shown, bool server, string[] lines)
    {
        using var f = new Fixture(offline: false);
        (f.NM.ScreenLog, f.NM.IsServer) = (shown, server);
        Assert.Equal(lines, f.NM.OverlayLines);
    }

    /// <summary>
    /// Divides by 1.412 and drops the fraction: 100 / 1.412 = 70.8 gives 70, and 360 / 1.412 =
    /// 254.96 gives 254. Angles outside 0 to 360 are limited first, so 400 packs like 360 and does
    /// not wrap; NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(100f, 70)]
    [InlineData(359.9f, 254)]
    [InlineData(360f, 254)]
    [InlineData(400f, 254)]
    [InlineData(float.NaN, 0)]
    public void Angles_pack_into_a_byte(float degrees, int packed) => Assert.Equal(packed, K_NetworkManager.ByteAngle(degrees));

    /// <summary>
    /// Multiplies by 1.412, so 100 gives 141.2. Packing dropped the fraction, so a round trip can
    /// lose up to one step: 100 degrees pack to 70 and come back as 98.84. The cast to byte picks
    /// the unpacking overload; an int would convert to float and be packed instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(100, 141.2f)]
    [InlineData(254, 358.648f)]
    public void Packed_angles_unpack_in_steps_of_1_412_degrees(int packed, float degrees)
        => Assert.Equal(degrees, K_NetworkManager.ByteAngle((byte)packed), 3);

    /// <summary>
    /// Multiplies by 255 and drops the fraction, so 0.5 is 127.5 and gives 127. Out of range it
    /// wraps: 382 - 256 = 126, and -127 + 256 = 129.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 127)]
    [InlineData(1f, 255)]
    [InlineData(1.5f, 126)]      // 382: only the low 8 bits are kept
    [InlineData(-0.5f, 129)]     // −127 likewise
    public void Fractions_pack_into_a_byte_unclamped(float value, int packed) => Assert.Equal(packed, K_NetworkManager.ByteZeroToOne(value));

    /// <summary>
    /// The reverse of the packing: 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(51, 0.2f)]
    [InlineData(255, 1f)]
    public void Packed_fractions_unpack_over_255(int packed, float value)
        => Assert.Equal(value, K_NetworkManager.ByteZeroToOne((byte)packed), 6);

    [Fact]
    public void Relevancy_keeps_every_id_in_order_duplicates_included()
    {
        using var world = new World();
        using var _ = world.Enter();
        var relevancy = new SceneObject("ball").AddComponent<K_NetworkRelevancy>();
        Assert.Empty(relevancy.RelevantConnectionIDs);
        Assert.False(relevancy.IsRelevant(0));
        relevancy.AddConnectionId(4);
        relevancy.AddConnections([7, 4]);
        relevancy.AddConnectionId(4);
        // The 4 comes from three separate calls and stands three times, around the 7, in the order
        // of the calls.
        Assert.Equal([4, 7, 4, 4], relevancy.RelevantConnectionIDs);
        Assert.True(relevancy.IsRelevant(4));
        Assert.True(relevancy.IsRelevant(7));
        Assert.False(relevancy.IsRelevant(5));
    }

    /// <summary>
    /// The first entry of afterTaps is the state after start-up, the others follow one tap each.
    /// The console stays on only if it was both enabled and asked for: not asking switches off an
    /// enabled one, and asking alone does not switch one on.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { false, true, false })]
    [InlineData(false, true, new[] { false, true, false })]
    [InlineData(true, false, new[] { false, true, false })]
    [InlineData(true, true, new[] { true, false, true })]
    public void The_console_starts_off_unless_asked_for_and_B_toggles_it(bool asked, bool startsOn, bool[] afterTaps)
    {
        using var f = new Fixture(offline: false);
        var console = f.NM.Console;
        // Both settings go in before the component is made, as its start-up decides whether the
        // console stays on.
        console.Enabled = startsOn;
        f.NM.NetConsole = asked;
        var input = new ScriptedInput(f.World);
        new SceneObject("NetConsole").AddComponent<K_ClientNetConsole>();
        f.World.Step();
        Assert.Same(console, Grid.GameManager.Console);
        var seen = new List<bool> { console.Enabled };
        for (int i = 0; i < 2; i++)
        {
            input.KeyTap(Key.B);
            f.World.RunFrames(2);
            seen.Add(console.Enabled);
        }
        Assert.Equal(afterTaps, seen);
    }

    /// <summary>A UDP port nobody listens on: taken from the system, then released.</summary>
    static int FreePort()
    {
        // Binding to port 0 makes the system choose; the number it chose can be read from
        // LocalEndPoint once the socket is bound.
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
