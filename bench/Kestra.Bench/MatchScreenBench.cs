using System.Diagnostics;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using Kestra.Game.Scenery;

namespace Kestra.Bench;

/// <summary>
/// The match screen alone, frame after frame of a running match: the clock, scores, statistics, stamina bars,
/// indicator, cameras, fade and the stands, over two bare players and no pitch; against the same scene with the
/// screen's objects taken away.
/// </summary>
public sealed class MatchScreenBench : IBench
{
    public string Name => "screen";
    public string Description => "per-frame cost of the match screen in a running match, and without it [frames]";

    static readonly string[] ScreenObjects =
    [
        GameContent.MatchScreenName, GameContent.EndGameWindowName, "ScreenFade", GameContent.RailCameraName, "CameraTarget",
        "ScoreCameraRig", "IntroCamera", "VersusCamera", "Duckling", "LabComputer", "Scoreboard",
    ];

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20000;
        Measure(frames, withScreen: true);   // warm-up
        Measure(frames, withScreen: false);
        var (withUs, withBytes) = Measure(frames, withScreen: true);
        var (withoutUs, withoutBytes) = Measure(frames, withScreen: false);
        Console.WriteLine($"with the screen: {withUs:0.00} µs and {withBytes:0.#} B per frame; without: {withoutUs:0.00} µs and {withoutBytes:0.#} B; "
            + $"the screen costs {withUs - withoutUs:0.00} µs per frame");
    }

    static (double Micros, double Bytes) Measure(int frames, bool withScreen)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "bench" });
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();
        // Neither offline nor a client: the scene loads without a pitch, and the screen runs over bare players.
        SceneManager.LoadScene((int)LevelIndex.Game);
        if (!withScreen)
        {
            foreach (var name in ScreenObjects) if (world.FindObject(name) is { } o) Component.DestroyImmediate(o);
            foreach (var robot in world.FindObjectsOfType<K_RobotSpectator>()) Component.DestroyImmediate(robot.SceneObject);
        }
        var match = Grid.GameManager.CurrentInstance;
        for (int i = 0; i < 2; i++)
        {
            var p = world.CreateObject("player" + i).AddComponent<K_PlayerController>();
            p.PlayerID = i;
            match.Players[i] = p;
        }
        match.GameIsRunning = true;
        match.GameStartTime = 0;
        match.EventManager.Send(MatchEvents.LevelStart);
        world.RunFrames(500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // The holder changes now and then, as in play.
            if (i % 400 == 0) match.Players[i / 400 % 2]!.HasBall = true;
            if (i % 400 == 200) match.Players[i / 400 % 2]!.HasBall = false;
            world.Step();
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalMilliseconds * 1000 / frames, (double)bytes / frames);
    }
}
