using System.Diagnostics;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Bench;

/// <summary>
/// Whole offline matches as the program plays them, from the first screen to time-up on a virtual clock: how many
/// times faster than real time they simulate, and what a frame allocates once the match is under way.
/// </summary>
public sealed class MatchBench : IBench
{
    const int SettleFrames = 500;

    public string Name => "match";
    public string Description => "speed and per-frame allocation of whole offline matches [matches]";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        // Warm the JIT and the method caches until the code has reached its final tier.
        for (int i = 0; i < 3; i++) Play(seed: 1000 + i);
        double wall = 0, game = 0, bytes = 0, frames = 0, quiet = 0;
        for (int seed = 1; seed <= matches; seed++)
        {
            var f = Play(seed);
            wall += f.WallSeconds;
            game += f.GameSeconds;
            bytes += f.SteadyBytes;
            frames += f.SteadyFrames;
            quiet += f.QuietFrames;
            Console.WriteLine($"seed {seed}: {f.GameSeconds:0} s of game in {f.WallSeconds * 1000:0} ms ({f.GameSeconds / f.WallSeconds:0}x real time); "
                + $"steady state {(double)f.SteadyBytes / f.SteadyFrames:0.#} bytes per frame, {100.0 * f.QuietFrames / f.SteadyFrames:0.#} % of frames allocate nothing; score {f.Score}");
        }
        Console.WriteLine($"{matches} matches: {wall / matches * 1000:0} ms each ({game / wall:0}x real time); {bytes / frames:0.#} bytes per steady frame, "
            + $"{100 * quiet / frames:0.#} % of them allocation-free (the rest carry the bus payloads and log lines of match events)");
    }

    readonly record struct Figures(double GameSeconds, double WallSeconds, long SteadyBytes, long SteadyFrames, long QuietFrames, string Score);

    static Figures Play(int seed)
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench" });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        var wall = Stopwatch.StartNew();
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        // Let the match settle (pools filled, the first throw-out) before counting allocations.
        for (int i = 0; i < SettleFrames && !run.Done(world); i++) world.Step();
        long frames = 0, quiet = 0, total = 0;
        while (!run.Done(world))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            frames++;
            if (used == 0) quiet++;
        }
        wall.Stop();
        return new Figures(world.Time.Now, wall.Elapsed.TotalSeconds, total, Math.Max(frames, 1), quiet, $"{run.Report.HumanScore} - {run.Report.OpponentScore}");
    }
}
