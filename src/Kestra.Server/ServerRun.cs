using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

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

    /// <summary>The exit code of a run that could not start: 2 for a data folder or settings file it cannot use, else 1.</summary>
    public int StartFailureCode { get; private set; } = 1;

    /// <summary>
    /// The data folder can be used and its settings file read; otherwise one line says which file and why. The
    /// program asks before anything else touches the folder.
    /// </summary>
    public static bool CheckDataFolder(ServerOptions options, TextWriter output)
    {
        if (options.DataPath is not { } data) return true;
        if (!DataFolder.TryPrepare(data, out var error))
        {
            output.WriteLine($"kestra-server: the data folder {data} cannot be used: {error}");
            return false;
        }
        if (GameSettings.CheckFile(data) is { } settingsError)
        {
            output.WriteLine("kestra-server: " + settingsError);
            return false;
        }
        return true;
    }

    /// <summary>Starts the world and its server; false (with the reason printed) when it cannot listen.</summary>
    public bool Start()
    {
        if (!CheckDataFolder(options, output))
        {
            StartFailureCode = 2;
            return false;
        }
        if (ServerNetSettings.Load(options.DataPath, out var settingsError) is not { } netSettings)
        {
            output.WriteLine($"kestra-server: {settingsError}");
            return false;
        }
        var world = _world = GameContent.CreateWorld(new WorldOptions { DataPath = options.DataPath, Clock = clock ?? new RealClock(), Name = "server", Presents = false, WritesInBackground = true });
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
            return StartFailureCode;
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
