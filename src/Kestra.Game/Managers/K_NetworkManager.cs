using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Managers;

/// <summary>What this program is in a match (server, client or offline device) and the session's few values.</summary>
public partial class K_NetworkManager : Component
{
    /// <summary>Where the program runs, for the debug role choice.</summary>
    internal enum HostPlatform { Other, Editor, Android }

    public bool IsServer;
    public bool OfflineMode;
    public bool DebugMode;
    public bool InverseDebug;
    public bool ScreenLog;
    public bool NetConsole;
    public string ServerIP = "127.0.0.1";
    public int ServerPort = 5127;
    public float TimeOut = 10;
    public bool QueueNetworkError;
    int _playerIndex;
    float _timeOutTimer;
    readonly string _offlineGameLevel = GameContent.OfflineMatchScene;

    internal HostPlatform Platform = HostPlatform.Other;

    /// <summary>The world's server and client sessions and their callbacks.</summary>
    public NetworkSessionSystem Sessions { get; private set; } = null!;

    public NetServer Server => Sessions.Server;
    public NetClient Client => Sessions.Client;

    /// <summary>The networking package's on-screen console.</summary>
    public Kestra.Net.NetConsole Console => Sessions.Console;

    /// <summary>The local player's slot; always 0 offline.</summary>
    public int PlayerIndex { get => OfflineMode ? 0 : _playerIndex; set => _playerIndex = value; }

    /// <summary>Offline, and the offline match scene is the loaded one.</summary>
    public bool InOfflineGame => OfflineMode && SceneManager.ActiveScene?.Name == _offlineGameLevel;

    /// <summary>Seconds left of the join time-out; 0 or less when it is not running.</summary>
    internal float TimeOutTimer => _timeOutTimer;

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes = true;
        var launch = World.Services.Find<NetworkLaunch>();
        if (launch is not null)
        {
            IsServer |= launch.IsServer;
            ServerIP = launch.ServerIP ?? ServerIP;
            ServerPort = launch.ServerPort ?? ServerPort;
        }
        if (OfflineMode) IsServer = false;
        else if (DebugMode)
        {
            IsServer = Platform switch
            {
                HostPlatform.Editor => !InverseDebug,
                HostPlatform.Android => false,
                _ => InverseDebug,
            };
        }
        Sessions = new NetworkSessionSystem(World, launch?.Settings, launch?.MatchServer);
        World.AddSystem(Sessions);
        MakeRoles();
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnStart()
    {
        // A match's own world serves through the hub's socket from the start.
        if (!IsServer || Sessions.IsMatchWorld) return;
        if (Server.Start(ServerPort)) Server.LoadMap(GameContent.NetworkMapScene);
    }

    protected override void OnFrame()
    {
        // No join under way: it sleeps until the next join starts the count.
        if (_timeOutTimer <= 0) { Sleep(); return; }
        if (!Client.IsRunning) return;
        _timeOutTimer -= Time.Delta;
        if (_timeOutTimer <= 0) Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.NetworkJoinError);
    }

    protected override void OnDestroyed()
    {
        World.SceneLoaded -= OnSceneLoaded;
        Sessions.Detach();
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Index != (int)LevelIndex.Title || !QueueNetworkError) return;
        using var _ = World.Enter();
        QueueNetworkError = false;
        Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.NetworkJoinError);
    }

    /// <summary>
    /// Starts a match from the menus: offline the match scene loads in the background; online this device
    /// connects to the match server and waits for an opponent, for at most <see cref="TimeOut"/> seconds.
    /// </summary>
    public void Connect()
    {
        if (OfflineMode)
        {
            SceneManager.LoadSceneAsync((int)LevelIndex.Game);
            return;
        }
        bool started = Client.Connect(ServerIP, ServerPort);
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Send(MatchEvents.NetworkConnectStart);
        try { NetworkCallbacks?.Reset(); }
        catch (Exception e) { Log.Error($"The network listener could not be registered again: {e}"); }
        if (started) { _timeOutTimer = TimeOut; Wake(); }
        // No session to wait on: a time-out would never run, so the failure is reported now.
        else bus.Send(MatchEvents.NetworkJoinError);
    }


    /// <summary>A partner was found: the join time-out stops.</summary>
    public void StopTimeOut() => _timeOutTimer = 0;

    /// <summary>Disconnects from the server, when connected, and shuts the networking down.</summary>
    public void Shutdown()
    {
        Client.Disconnect();
        Sessions.Shutdown();
    }

    /// <summary>The role overlay's lines while <see cref="ScreenLog"/> is set; none otherwise.</summary>
    public IReadOnlyList<string> OverlayLines
    {
        get
        {
            if (!ScreenLog) return [];
            var lines = new List<string>(3) { IsServer ? "Server" : "Client" };
            if (Client.IsRunning)
            {
                lines.Add("Game ID: " + Grid.GameManager.CurrentInstance.GameId);
                if (Client.ServerConnection is { } server) lines.Add("Ping: " + server.Ping);
            }
            return lines;
        }
    }

    // ---- byte packing ----

    /// <summary>Degrees in 0..360 as a byte (360 gives 254); negative angles give 0.</summary>
    public static byte ByteAngle(float angle) => angle < 0 ? (byte)0 : (byte)(Math.Min(angle, 360f) * 0.708f);

    public static float ByteAngle(byte packed) => packed * 1.412f;

    /// <summary>A fraction 0..1 as a byte; outside that range only the low 8 bits of the scaled value are kept.</summary>
    public static byte ByteZeroToOne(float value) => unchecked((byte)(int)(value * 255));

    public static float ByteZeroToOne(byte packed) => packed / 255f;

    // ---- role tests every component uses ----

    /// <summary>The networking package runs as a server.</summary>
    public static bool IsServerRunning => Grid.NetworkManager is { Sessions.Server.IsRunning: true };

    /// <summary>The networking package runs as a client.</summary>
    public static bool IsClientRunning => Grid.NetworkManager is { Sessions.Client.IsRunning: true };

    /// <summary>Rules run here: the server, or an offline device.</summary>
    public static bool HasAuthority => Grid.NetworkManager.Role.HasAuthority;

    /// <summary>Things are shown here: a client, or an offline device.</summary>
    public static bool IsPresenting => Grid.NetworkManager.Role.IsPresenting;

    /// <summary>A server that presents nothing; presentation components switch themselves off.</summary>
    public static bool IsDedicatedServer => Grid.NetworkManager.Role.IsDedicatedServer;

    public static bool IsOfflineBossFight => Grid.NetworkManager.OfflineMode && Grid.GameManager.CurrentInstance.GenzoBossFight;

    /// <summary>Match time: the network server time online, the device's real time since start offline.</summary>
    public static float MatchTime => Grid.NetworkManager.MatchNow;

    /// <summary>This world's match time (see <see cref="MatchTime"/>), for a component that holds the manager.</summary>
    public float MatchNow
    {
        get
        {
            if (!OfflineMode && Sessions is { } sessions)
            {
                if (sessions.Server.IsRunning) return (float)sessions.Server.ServerTime;
                if (sessions.Client.IsRunning) return (float)sessions.Client.ServerTime;
            }
            return Time.RealSinceStartup;
        }
    }
}
