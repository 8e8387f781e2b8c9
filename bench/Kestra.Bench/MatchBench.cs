using System.Diagnostics;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Bench;

/// <summary>
/// Whole offline matches as the program plays them, on a virtual clock: how many times faster than real time a
/// match simulates, and what a frame allocates once the match is under way.
/// </summary>
public sealed class MatchBench : IBench
{
    public string Name => "match";
    public string Description => "speed and per-frame allocation of whole offline matches [matches]";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        Play(seed: 1000, out _);   // warm the JIT and the method caches
        for (int seed = 1; seed <= matches; seed++)
        {
            var f = Play(seed, out var report);
            Console.WriteLine($"seed {seed}: {f.GameSeconds:0} s of game in {f.WallSeconds * 1000:0} ms ({f.GameSeconds / f.WallSeconds:0}x real time); "
                + $"the {f.MatchSeconds:0} s match clock in {f.MatchWallSeconds * 1000:0} ms; steady state {f.BytesPerFrame:0.#} bytes per frame "
                + $"over {f.SteadyFrames} frames; score {report.HumanScore} - {report.OpponentScore}");
        }
    }

    readonly record struct Figures(double GameSeconds, double WallSeconds, double MatchSeconds, double MatchWallSeconds, double BytesPerFrame, long SteadyFrames);

    static Figures Play(int seed, out MatchReport report)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench" });
        world.Log.Sink = null;
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        report = run.Report;
        var wall = Stopwatch.StartNew();
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        var matchStart = wall.Elapsed;
        double clockStart = world.Time.Now;
        // Let the match settle (pools filled, first throw-out) before counting allocations.
        for (int i = 0; i < 500 && !run.Done(world); i++) world.Step();
        long frames = 0, bytes = GC.GetAllocatedBytesForCurrentThread();
        while (!run.Done(world)) { world.Step(); frames++; }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        wall.Stop();
        return new Figures(world.Time.Now, wall.Elapsed.TotalSeconds, world.Time.Now - clockStart,
            (wall.Elapsed - matchStart).TotalSeconds, frames > 0 ? (double)bytes / frames : 0, frames);
    }
}
