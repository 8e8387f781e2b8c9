using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Client;

/// <summary>One run of the game program: boots the first screen and steps the world until it should stop.</summary>
internal sealed class ClientRun(ClientOptions options, TextWriter output)
{
    public int Run(CancellationToken cancel)
    {
        Directory.CreateDirectory(options.DataPath);
        IClock clock = options.Realtime ? new RealClock() : new VirtualClock();
        using var world = GameContent.CreateWorld(new WorldOptions { DataPath = options.DataPath, Clock = clock, Seed = options.Seed, Name = "client" });
        if (options.Realtime) world.TargetFrameRate = 50;
        world.Log.SinkLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        world.Log.Sink = e => output.WriteLine($"[{e.Level}] {e.Text}");
        world.SceneLoaded += s => output.WriteLine($"{world.Time.Now,7:0.00}s  scene {s.Index} \"{s.Name}\"");

        output.WriteLine($"Kestra {Application.Version}, data in {options.DataPath}");
        world.Boot(0);
        while (!cancel.IsCancellationRequested && !world.QuitRequested)
        {
            if (options.Seconds is { } limit && world.Time.Now >= limit) break;
            world.Step();
        }
        output.WriteLine($"{world.Time.Now,7:0.00}s  stopped after {world.Time.Frame} frames; {world.Log.ErrorCount} errors logged");
        return world.Log.ErrorCount == 0 ? 0 : 1;
    }
}
