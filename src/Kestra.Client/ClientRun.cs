using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Client;

/// <summary>
/// One run of the game program: boots the first screen and steps the world until it should stop. Offline, the
/// autoplayer plays one single match from the title to time-up; online, the program connects to the match server
/// once the title menu is up.
/// </summary>
internal sealed class ClientRun(ClientOptions options, TextWriter output, IClock? clock = null)
{
    World? _world;
    OfflineMatchRun? _match;
    OnlineMatchRun? _online;
    ScriptRun? _script;

    public World World => _world ?? throw new InvalidOperationException("The game has not started");

    public int Run(CancellationToken cancel)
    {
        if (!Start()) return 2;
        while (Step(cancel)) { }
        return Finish();
    }

    /// <summary>Boots the game; false when the script given can't be read.</summary>
    public bool Start()
    {
        List<ScriptCommand>? commands = null;
        if (options.Script is { } scriptPath && (commands = ScriptCommand.Read(scriptPath, out var scriptError)) is null)
        {
            output.WriteLine("kestra: " + scriptError);
            return false;
        }
        Directory.CreateDirectory(options.DataPath);
        var worldClock = clock ?? (options.Realtime ? new RealClock() : new VirtualClock());
        var world = _world = GameContent.CreateWorld(new WorldOptions { DataPath = options.DataPath, Clock = worldClock, Seed = options.Seed, Name = "client" });
        if (options.Realtime) world.TargetFrameRate = 50;
        world.Log.SinkLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.Sink = e => output.WriteLine($"[{e.Level}] {e.Text}");
        world.SceneLoaded += s => output.WriteLine($"{world.Time.Now,7:0.00}s  scene {s.Index} \"{s.Name}\"");
        // With a script, the script drives the screens and the server given is only where the menus' online match goes.
        if (options.Online && commands is not null) world.Services.Register(new NetworkLaunch { ServerIP = options.ServerHost, ServerPort = options.ServerPort });
        else if (options.Online) _online = new OnlineMatchRun(world, options, output);
        else if (commands is null) _match = new OfflineMatchRun(world, options, output);
        if (commands is not null) _script = new ScriptRun(world, commands, output, options.Seed);

        output.WriteLine($"Kestra {Application.Version}, data in {options.DataPath}");
        world.Boot(0);
        return true;
    }

    /// <summary>Runs one frame; false when the run should stop instead.</summary>
    public bool Step(CancellationToken cancel = default)
    {
        var world = World;
        if (cancel.IsCancellationRequested || world.QuitRequested) return false;
        if (options.Seconds is { } limit && world.Time.Now >= limit) return false;
        if (_match is not null && _match.Done(world)) return false;
        if (_script is not null && !_script.Advance()) return false;
        if (_online is not null)
        {
            if (_online.Done) return false;
            _online.BeforeFrame();
        }
        world.Step();
        return true;
    }

    public int Finish()
    {
        var world = World;
        _world = null;
        ExitFocus.Report(world);
        if (options.Online)
            using (world.Enter()) Grid.NetworkManager.Shutdown();
        bool finished = _match?.Finish() ?? _online?.Finish() ?? true;
        output.WriteLine($"{world.Time.Now,7:0.00}s  stopped after {world.Time.Frame} frames; {world.Log.ErrorCount} errors logged");
        int errors = world.Log.ErrorCount;
        world.Dispose();
        if (_script is not null) return _script.ExitCode ?? (options.Seconds is not null ? 0 : 1);
        return errors == 0 && finished ? 0 : 1;
    }
}
