using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Client;

/// <summary>
/// One run of the game program: boots the first screen and steps the world until it should stop. Offline, the
/// autoplayer plays one single match from the title to time-up; online, the program connects to the match server
/// once the title menu is up.
/// </summary>
internal sealed class ClientRun(ClientOptions options, TextWriter output, IClock? clock = null)
{
    /// <summary>Game seconds a stopped run gives the match to end as time-up ends it, pay and save.</summary>
    public const double StopGraceSeconds = 30;

    World? _world;
    DataFolderLock? _lock;
    OfflineMatchRun? _match;
    OnlineMatchRun? _online;
    ScriptRun? _script;
    bool _endingMatch;
    double _stopBy;

    /// <summary>The run was asked to stop from outside (a signal) and ended as time-up ends a match.</summary>
    public bool Stopped { get; private set; }

    public World World => _world ?? throw new InvalidOperationException("The game has not started");

    public int Run(CancellationToken cancel)
    {
        if (!Start()) return 2;
        while (Step(cancel)) { }
        return Finish();
    }

    /// <summary>
    /// Boots the game; false (with one line saying why) when the script given can't be read, the data folder can't
    /// be used or is held by another running client, or its settings file can't be read.
    /// </summary>
    public bool Start()
    {
        List<ScriptCommand>? commands = null;
        if (options.Script is { } scriptPath && (commands = ScriptCommand.Read(scriptPath, out var scriptError)) is null)
        {
            output.WriteLine("kestra: " + scriptError);
            return false;
        }
        if (!TakeDataFolder()) return false;
        var worldClock = clock ?? (options.Realtime ? new RealClock() : new VirtualClock());
        var world = _world = GameContent.CreateWorld(new WorldOptions { DataPath = options.DataPath, Clock = worldClock, Seed = options.Seed, Name = "client", WritesInBackground = true });
        if (options.Realtime) world.TargetFrameRate = 50;
        world.Log.SinkLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.Sink = e => output.WriteLine($"[{e.Level}] {e.Text}");
        // What making the world had to say (a setting of the wrong kind) is printed too.
        foreach (var e in world.Log.Entries)
            if (e.Level >= world.Log.SinkLevel) world.Log.Sink(e);
        using (world.Enter()) GameSettings.ReadNow();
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

    bool TakeDataFolder()
    {
        string folder = options.DataPath;
        if (!DataFolder.TryPrepare(folder, out var error))
        {
            output.WriteLine($"kestra: the data folder {folder} cannot be used: {error}");
            return false;
        }
        _lock = DataFolderLock.TryTake(folder, out bool held, out error);
        if (_lock is null && held)
        {
            output.WriteLine($"kestra: the data folder {folder} is in use by another running kestra; one data folder serves one client at a time");
            return false;
        }
        if (_lock is null) output.WriteLine($"kestra: the data folder {folder} cannot be written ({error}); the game plays, and keeps trying to save");
        if (GameSettings.CheckFile(folder) is { } settingsError)
        {
            output.WriteLine("kestra: " + settingsError);
            ReleaseFolder();
            return false;
        }
        return true;
    }

    void ReleaseFolder()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Runs one frame; false when the run should stop instead.</summary>
    public bool Step(CancellationToken cancel = default)
    {
        var world = World;
        if (cancel.IsCancellationRequested && !Stopped) BeginStop(world);
        if (Stopped)
        {
            if (StopDone(world)) return false;
            world.Step();
            return true;
        }
        if (world.QuitRequested) return false;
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

    /// <summary>Asked to stop: the running match ends as time-up ends it, so what it pays is paid and saved.</summary>
    void BeginStop(World world)
    {
        Stopped = true;
        _stopBy = world.Time.UnscaledNow + StopGraceSeconds;
        output.WriteLine($"{world.Time.Now,7:0.00}s  asked to stop");
        // Paced frames would only make the end wait.
        world.TargetFrameRate = 0;
    }

    /// <summary>The stop is over: the match (one counting down included) has ended and paid, or there is none, or it took too long.</summary>
    bool StopDone(World world)
    {
        if (world.Time.UnscaledNow >= _stopBy) return true;
        _match?.Result.Poll(world);
        using var _ = world.Enter();
        if (K_EndGameWindow.ins is { RewardsPaid: true }) return true;
        if (!_endingMatch && (_endingMatch = Grid.GameManager.EndMatchNow()))
            output.WriteLine($"{world.Time.Now,7:0.00}s  the match ends as at time-up");
        return !_endingMatch && !MatchStarting(world);
    }

    /// <summary>A match scene is up whose clock has not started yet (its countdown).</summary>
    static bool MatchStarting(World world)
    {
        int scene = world.ActiveScene?.Index ?? -1;
        var match = Grid.GameManager.CurrentInstance;
        return scene is (int)LevelIndex.Game or GameContent.NetworkMapSceneIndex && !match.GenzoBossFight && match.GameStartTime == -1;
    }

    public int Finish()
    {
        var world = World;
        _world = null;
        // Whatever the profile holds now is kept: a stopped run saves it as the game would at its next save.
        if (Stopped)
            using (world.Enter()) Grid.SaveStateManager.Save();
        ExitFocus.Report(world);
        if (options.Online)
            using (world.Enter()) Grid.NetworkManager.Shutdown();
        bool finished = _match?.Finish() ?? _online?.Finish() ?? true;
        // The saves go off the frame: a write that failed is counted with the run's errors, not found only at the end.
        using (world.Enter()) world.Writes.Settle(null);
        output.WriteLine($"{world.Time.Now,7:0.00}s  stopped after {world.Time.Frame} frames; {world.Log.ErrorCount} errors logged");
        int errors = world.Log.ErrorCount;
        world.Dispose();
        ReleaseFolder();
        if (Stopped) return 0;
        if (_script is not null) return _script.ExitCode ?? (options.Seconds is not null ? 0 : 1);
        return errors == 0 && finished ? 0 : 1;
    }
}
