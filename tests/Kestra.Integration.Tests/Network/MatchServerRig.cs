using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Integration.Tests.Network;

/// <summary>
/// A match server world and client worlds with the game's content, in one process over loopback UDP, each on
/// its own virtual clock at 50 frames per second and stepped in turn: the server first, then every client.
/// </summary>
sealed class MatchServerRig : IDisposable
{
    readonly List<World> _worlds = [];
    readonly HashSet<World> _frozen = [];
    readonly NetSettings _settings;

    public MatchServerRig(double disconnectTimeout = 5, NetSettings? settings = null)
    {
        _settings = settings ?? new NetSettings { DisconnectTimeout = disconnectTimeout };
        Server = Make("server", new NetworkLaunch { IsServer = true, ServerPort = 0, Settings = _settings });
        Server.Step();
        Port = In(Server, () => Grid.NetworkManager.Server.Port);
        Assert.NotEqual(0, Port);
    }

    public World Server { get; }
    public int Port { get; }

    /// <summary>A client world that has reached the title menu.</summary>
    public World AddClient()
    {
        var client = Make("client " + _worlds.Count, new NetworkLaunch { ServerIP = "127.0.0.1", ServerPort = Port, Settings = _settings });
        Assert.True(client.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Title, 10));
        return client;
    }

    /// <summary>Connects from the title menu, as the find-game button does.</summary>
    public void Connect(World client) => In(client, () =>
    {
        Grid.NetworkManager.OfflineMode = false;
        Grid.NetworkManager.Connect();
    });

    /// <summary>A client that connected and loaded the network map, as both sides know.</summary>
    public World AddConnectedClient()
    {
        var server = Sessions(Server).Server;
        int before = server.Connections.Count;
        var client = AddClient();
        Connect(client);
        Assert.True(RunUntil(() => Sessions(client).Client.IsMapLoaded
                                   && server.Connections.Count == before + 1 && server.Connections.All(c => c.HasLoadedMap)));
        return client;
    }

    /// <summary>A world made elsewhere (a program's run) that is stepped with the others from now on.</summary>
    public void Adopt(World world) => _worlds.Add(world);

    public NetSettings Settings => _settings;

    /// <summary>A frozen world is not stepped, like a stalled process: its clock stands still and it sends nothing.</summary>
    public void Freeze(World world) => _frozen.Add(world);

    public void Thaw(World world) => _frozen.Remove(world);

    public void Step()
    {
        foreach (var world in _worlds)
            if (!_frozen.Contains(world)) world.Step();
        Thread.Yield();
    }

    public void Run(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / 0.02); i < n; i++) Step();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public static T In<T>(World world, Func<T> read)
    {
        using var _ = world.Enter();
        return read();
    }

    public static void In(World world, Action act)
    {
        using var _ = world.Enter();
        act();
    }

    /// <summary>Raises a network event from a client, as its own game code would, filled in by <paramref name="fill"/>.</summary>
    public static void Raise<T>(World client, Action<T> fill) where T : class, INetEvent => In(client, () =>
    {
        var events = Grid.NetworkManager.Sessions.ClientEvents;
        var e = events.Create<T>();
        fill(e);
        events.Raise(e);
    });

    public static NetworkSessionSystem Sessions(World world) => In(world, () => Grid.NetworkManager.Sessions);

    /// <summary>The world of its own that a server's running match (by its place in the registry) plays in.</summary>
    public static World MatchWorld(World server, int index = 0) =>
        In(server, () => Grid.GameManager.RunningGames[index].OwnWorld?.World) ?? throw new InvalidOperationException("The match has no world of its own yet.");

    World Make(string name, NetworkLaunch launch)
    {
        var world = GameContent.CreateWorld(new WorldOptions { Name = name, Clock = new VirtualClock() });
        world.Services.Register(launch);
        world.Boot((int)LevelIndex.Bootstrap);
        _worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }
}
