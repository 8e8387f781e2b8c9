using Kestra.Engine;
using Kestra.Game;
using Kestra.Net;

namespace Kestra.Server;

/// <summary>
/// One run of the match server: a world with the game's content in the server role, stepped at 50 frames per
/// second on the real clock (or on the clock given, in tests) until it is stopped.
/// </summary>
internal sealed class ServerRun(ServerOptions options, TextWriter output, IClock? clock = null) : IDisposable
{
    World? _world;

    public World World => _world ?? throw new InvalidOperationException("The server has not started");

    /// <summary>The port listened on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Starts the world and its server; false (with the reason printed) when it cannot listen.</summary>
    public bool Start()
    {
        if (options.DataPath is { } data) Directory.CreateDirectory(data);
        if (ServerNetSettings.Load(options.DataPath, out var settingsError) is not { } netSettings)
        {
            output.WriteLine($"kestra-server: {settingsError}");
            return false;
        }
        var world = _world = GameContent.CreateWorld(new WorldOptions { DataPath = options.DataPath, Clock = clock ?? new RealClock(), Name = "server", Presents = false });
        world.TargetFrameRate = 50;
        world.Log.SinkLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.Sink = e => output.WriteLine($"[{e.Level}] {e.Text}");
        world.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = options.Port, Settings = netSettings });
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step(); // the network manager's first run starts the server
        using var _ = world.Enter();
        var server = Grid.NetworkManager.Server;
        if (!server.IsRunning)
        {
            output.WriteLine($"kestra-server: could not listen on UDP port {options.Port}");
            return false;
        }
        Port = server.Port;
        output.WriteLine($"kestra-server {Application.Version} listening on UDP port {Port}");
        return true;
    }

    public void Step() => World.Step();

    /// <summary>Whether the run is over: stopped from outside, asked to quit, or out of time.</summary>
    public bool IsDone(CancellationToken cancel) =>
        cancel.IsCancellationRequested || World.QuitRequested || options.Seconds is { } limit && World.Time.Now >= limit;

    /// <summary>Runs until stopped and shuts down; the program's exit code.</summary>
    public int Run(CancellationToken cancel)
    {
        if (!Start())
        {
            Dispose();
            return 1;
        }
        while (!IsDone(cancel)) Step();
        Dispose();
        return 0;
    }

    /// <summary>Closes every connection, telling the clients, and ends the world.</summary>
    public void Dispose()
    {
        if (_world is not { } world) return;
        _world = null;
        using (world.Enter()) Grid.NetworkManager.Shutdown();
        output.WriteLine($"kestra-server stopped after {world.Time.Frame} frames");
        world.Dispose();
    }
}
