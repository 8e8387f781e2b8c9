using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers;

/// <summary>
/// The network sessions of one world, stepped by it: received messages are handled at the frame's network poll,
/// queued ones leave at its network send, both on the world's own clock. The server and the client session live
/// as long as the world (started and stopped as needed), so handlers set on them stay set. Maps the sessions ask
/// for are loaded as scenes and reported back once loaded. The session callbacks are passed on without this
/// peer's own closes: a client's own disconnect or shutdown, and the connections a server closes when it stops.
/// In a match's own world on the server the server is that match's view of the hub's: its connections come and go
/// with the match, and the session callbacks stay with the hub's pairing. The hub's session steps the matches'
/// worlds (<see cref="Matches"/>) at its network send, before it flushes.
/// </summary>
public sealed class NetworkSessionSystem : IFrameSystem
{
    readonly World _world;
    bool _stopping;
    // A session that never ran has nothing to poll, step or flush: until it starts, the frame points leave its
    // objects untouched (the client of a match's own world on the server, both sessions offline).
    bool _serverRan, _clientRan;

    public NetworkSessionSystem(World world, NetSettings? settings = null, NetServer? matchServer = null)
    {
        _world = world;
        Func<double> clock = () => world.Clock.Now;
        Console = new NetConsole();
        IsMatchWorld = matchServer is not null;
        Server = matchServer ?? new NetServer(clock, settings, Console);
        Matches = new MatchWorlds(world, Server);
        Client = new NetClient(clock, settings, Console);
        _serverRan = IsMatchWorld;
        Server.Started += _ => _serverRan = true;
        Client.Started += _ => _clientRan = true;
        // Both peers hold the same tables; the listeners outlast the sessions, so a listener stays registered.
        var listeners = NetEventListeners.Of(world);
        ServerEvents = new NetEvents(Server, NetworkRegistration.Events(), listeners);
        ClientEvents = new NetEvents(Client, NetworkRegistration.Events(), listeners);
        ServerEntities = MakeEntities(world, Server);
        ClientEntities = MakeEntities(world, Client);

        Server.MapLoadRequested += LoadMap;
        Client.MapLoadRequested += LoadMap;
        Server.MapLoadCompleted += map => MapLoadDone?.Invoke(map);
        Client.MapLoadCompleted += map => MapLoadDone?.Invoke(map);
        if (!IsMatchWorld)
        {
            Server.ClientConnected += c => ClientConnected?.Invoke(c);
            Server.ClientLoadedMap += c => ClientLoadedMap?.Invoke(c);
            Server.ClientDisconnected += (c, reason) => { if (!_stopping) ClientDisconnected?.Invoke(c, reason); };
        }
        Client.Disconnected += (c, reason) => { if (reason != NetDisconnectReason.LocalClosed) DisconnectedFromServer?.Invoke(c, reason); };
        world.SceneLoaded += OnSceneLoaded;
    }

    public NetServer Server { get; }
    public NetClient Client { get; }

    /// <summary>This world is one match's own world on the match server.</summary>
    public bool IsMatchWorld { get; }

    /// <summary>The server's matches in worlds of their own (none on a client or in a match's world).</summary>
    public MatchWorlds Matches { get; }

    public NetEvents ServerEvents { get; }
    public NetEvents ClientEvents { get; }
    public NetEntities ServerEntities { get; }
    public NetEntities ClientEntities { get; }

    /// <summary>The events of the running session (the server's when this world is the match server).</summary>
    public NetEvents? Events => Server.IsRunning ? ServerEvents : Client.IsRunning ? ClientEvents : null;

    /// <summary>The entities of the running session.</summary>
    public NetEntities? Entities => Server.IsRunning ? ServerEntities : Client.IsRunning ? ClientEntities : null;

    static NetEntities MakeEntities(World world, NetSession session)
    {
        var entities = new NetEntities(session, NetworkRegistration.States());
        entities.CreateProxy = e => NetworkObjects.MakeProxy(world, e);
        entities.DestroyProxy = NetworkObjects.DestroyProxy;
        return entities;
    }

    /// <summary>The on-screen console both sessions write to.</summary>
    public NetConsole Console { get; }

    /// <summary>Server: a client connected.</summary>
    public event Action<NetConnection>? ClientConnected;

    /// <summary>Server: a client left, timed out or was closed.</summary>
    public event Action<NetConnection, NetDisconnectReason>? ClientDisconnected;

    /// <summary>Server: a client reported the network map loaded.</summary>
    public event Action<NetConnection>? ClientLoadedMap;

    /// <summary>The network map this peer was asked to load has loaded.</summary>
    public event Action<string>? MapLoadDone;

    /// <summary>Client: the server connection was lost or closed by the server.</summary>
    public event Action<NetConnection, NetDisconnectReason>? DisconnectedFromServer;

    /// <summary>Closes every connection and stops both sessions.</summary>
    public void Shutdown()
    {
        _stopping = true;
        try
        {
            Client.Shutdown();
            Server.Shutdown();
            Matches.Dispose();
        }
        finally { _stopping = false; }
    }

    /// <summary>Stops for good: shuts down and leaves the world.</summary>
    public void Detach()
    {
        Shutdown();
        _world.SceneLoaded -= OnSceneLoaded;
        _world.RemoveSystem(this);
    }

    public void OnPoll()
    {
        if (_serverRan) Server.Poll();
        if (_clientRan) Client.Poll();
    }

    /// <summary>One simulation step of the replicated objects of the running session.</summary>
    public void OnFixedStep()
    {
        if (_serverRan && Server.IsRunning) ServerEntities.Tick();
        if (_clientRan && Client.IsRunning) ClientEntities.Tick();
    }

    public void OnSend()
    {
        // Only the hub opens matches: a match's own world leaves its empty list unread.
        if (!IsMatchWorld) Matches.Step();
        if (_serverRan) Server.Flush();
        if (_clientRan) Client.Flush();
    }

    void LoadMap(string map)
    {
        // The name comes from the server: only a network map of this game is loaded, never any other scene.
        if (map != GameContent.NetworkMapScene || _world.Scenes.Find(map) is null)
        {
            Log.Error($"Asked to load \"{map}\", which is not a network map of this game; ignored");
            return;
        }
        _world.LoadScene(map);
    }

    void OnSceneLoaded(Scene scene)
    {
        using var _ = _world.Enter();
        if (Server.IsRunning && Server.Map == scene.Name && !Server.IsMapLoaded) Server.MapLoadDone();
        if (Client.IsRunning && Client.Map == scene.Name && !Client.IsMapLoaded) Client.MapLoadDone();
    }
}
