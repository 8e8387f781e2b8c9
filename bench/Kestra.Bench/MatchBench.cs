using System.Diagnostics;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;

namespace Kestra.Bench;

/// <summary>
/// Whole offline matches as the program plays them, from the first screen to time-up on a virtual clock: how many
/// times faster than real time they simulate, what a frame allocates once the match is under way, and where the
/// wall time goes (boot and menus up to kick-off, the settling frames, the match itself, the end window and back to
/// the title).
/// </summary>
public sealed class MatchBench : IBench
{
    const int SettleFrames = 500;
    static readonly string[] PhaseNames = ["to kick-off", "settling", "match", "end"];

    public string Name => "match";
    public string Description => "speed and per-frame allocation of whole offline matches [matches] [warm-up matches]";

    public void Run(string[] args)
    {
        // --alloc samples the types the steady frames allocate.
        using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
        // --present runs the presentation-only components too, as a device would.
        bool present = args.Contains("--present");
        args = [.. args.Where(a => a is not "--alloc" and not "--present")];
        int matches = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        // Warm the JIT and the method caches. Three matches leave some hot code short of its final tier (the JIT's
        // tiering thread is still busy in the measured matches); more warm-ups show the fully tiered figure.
        int warmUps = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        // The first of them shows the cold start: a fresh process, nothing compiled or cached yet.
        double first = 0, firstJit = 0;
        long firstMethods = 0;
        for (int i = 0; i < warmUps; i++)
        {
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
            long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var w = Play(seed: 1000 + i, present);
            if (i > 0) continue;
            first = w.WallSeconds;
            firstJit = (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalSeconds;
            firstMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;
            Console.WriteLine($"first match: {first * 1000:0} ms, of which {firstJit * 1000:0} ms compiling {firstMethods} methods (all threads); "
                + $"phases {string.Join(", ", w.Phases.Select((p, k) => $"{PhaseNames[k]} {p.Seconds * 1000:0} ms"))}");
        }
        double wall = 0, game = 0, bytes = 0, frames = 0, quiet = 0, matchBytes = 0, matchFrames = 0, matchQuiet = 0, loadBytes = 0, loadFrames = 0;
        var phaseWall = new double[PhaseNames.Length];
        var phaseBytes = new double[PhaseNames.Length];
        var phaseFrames = new double[PhaseNames.Length];
        int gcs = 0;
        double cpu = 0, settle = 0;
        var cpuEach = new List<double>();
        for (int seed = 1; seed <= matches; seed++)
        {
            int gcBefore = GC.CollectionCount(0);
            double cpuBefore = ThreadClock.RunSeconds();
            var f = Play(seed, present, sampler);
            cpuEach.Add(ThreadClock.RunSeconds() - cpuBefore);
            cpu += cpuEach[^1];
            gcs += GC.CollectionCount(0) - gcBefore;
            wall += f.WallSeconds;
            settle += f.SettleSeconds;
            game += f.GameSeconds;
            bytes += f.SteadyBytes;
            frames += f.SteadyFrames;
            quiet += f.QuietFrames;
            matchBytes += f.MatchBytes;
            matchFrames += f.MatchFrames;
            matchQuiet += f.MatchQuiet;
            loadBytes += f.LoadBytes;
            loadFrames += f.LoadFrames;
            for (int p = 0; p < PhaseNames.Length; p++)
            {
                phaseWall[p] += f.Phases[p].Seconds;
                phaseBytes[p] += f.Phases[p].Bytes;
                phaseFrames[p] += f.Phases[p].Frames;
            }
            Console.WriteLine($"seed {seed}: {f.GameSeconds:0} s of game in {f.WallSeconds * 1000:0} ms ({f.GameSeconds / f.WallSeconds:0}x real time); "
                + $"steady state {(double)f.SteadyBytes / f.SteadyFrames:0.#} bytes per frame, {100.0 * f.QuietFrames / f.SteadyFrames:0.#} % of frames allocate nothing; score {f.Score}");
        }
        Console.WriteLine($"{matches} matches: {wall / matches * 1000:0} ms each ({game / wall:0}x real time); {bytes / frames:0.#} bytes per steady frame, "
            + $"{100 * quiet / frames:0.#} % of them allocation-free; {(double)gcs / matches:0.#} gen-0 collections per match");
        double each = wall / matches;
        Console.WriteLine($"  aims: a whole match {each * 1000:0} ms (aim 50 ms or less), {bytes / frames:0.#} B per steady frame (aim 0)"
            + (first > 0 ? $", first match of the process {first * 1000:0} ms = {first / each:0.0}x the warm figure (aim 2x or less)" : ""));
        Console.WriteLine($"  steady frames up to time-up (the end window and the way back to the title left out): {matchBytes / matchFrames:0.#} B per frame, "
            + $"{100 * matchQuiet / matchFrames:0.#} % allocation-free");
        // A frame that builds a scene is a load (the way back to the title), not play: shown apart.
        Console.WriteLine($"  steady frames with the scene loads left out: {(bytes - loadBytes) / Math.Max(1, frames - loadFrames):0.#} B per frame; "
            + $"{loadFrames / matches:0.#} load frames a match carry {loadBytes / matches / 1024:0.#} KiB");
        // The thread's own CPU time moves far less than the wall time on a machine that others share.
        // Its median and least over the matches are the steadiest figures to compare builds by on a shared machine.
        cpuEach.Sort();
        if (cpu > 0) Console.WriteLine($"  CPU time of the match thread: {cpu / matches * 1000:0} ms per match (median {cpuEach[cpuEach.Count / 2] * 1000:0}, least {cpuEach[0] * 1000:0})");
        // The data folder's writes go off the frame; what the last of them still needed when the run closed is waited
        // for at the world's end, outside the figures above.
        Console.WriteLine($"  writes still under way when the run closed: {settle / matches * 1000:0.0} ms per match, waited for at its world's end");
        for (int p = 0; p < PhaseNames.Length; p++)
            Console.WriteLine($"  {PhaseNames[p],-12} {phaseWall[p] / matches * 1000,7:0.0} ms {phaseFrames[p] / matches,7:0} frames {phaseBytes[p] / matches / 1024,9:0} KiB");
        if (sampler is null) return;
        Console.WriteLine("  sampled steady-frame allocations of the match thread (one sample per about 100 KB):");
        sampler.Print(25);
    }

    readonly record struct Phase(double Seconds, long Bytes, long Frames);

    // The steady frames run from the end of settling to the close of the run; those up to time-up are the match's own;
    // the load frames are the steady frames in which a scene was built.
    readonly record struct Figures(double GameSeconds, double WallSeconds, double SettleSeconds, long SteadyBytes, long SteadyFrames, long QuietFrames, string Score, Phase[] Phases,
        long MatchBytes, long MatchFrames, long MatchQuiet, long LoadBytes, long LoadFrames);

    static Figures Play(int seed, bool present, AllocationSampler? sampler = null)
    {
        var phases = new Phase[PhaseNames.Length];
        var wall = Stopwatch.StartNew();
        long phaseStart = GC.GetAllocatedBytesForCurrentThread();
        double phaseTime = 0;
        long phaseFrames = 0;
        void EndPhase(int index)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            double t = wall.Elapsed.TotalSeconds;
            phases[index] = new Phase(t - phaseTime, now - phaseStart, phaseFrames);
            phaseStart = now;
            phaseTime = t;
            phaseFrames = 0;
        }

        using var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench", Presents = present, WritesInBackground = true });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        // Listened for from the start, so that the bench's own listener is not counted among the match's bytes.
        bool loaded = false;
        world.SceneLoaded += _ => loaded = true;
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) { world.Step(); phaseFrames++; }
        EndPhase(0);
        // Let the match settle (pools filled, the first throw-out) before counting allocations.
        for (int i = 0; i < SettleFrames && !run.Done(world); i++) { world.Step(); phaseFrames++; }
        EndPhase(1);
        sampler?.Open();
        long frames = 0, quiet = 0, total = 0;
        long matchFrames = 0, matchQuiet = 0, matchTotal = 0, loadFrames = 0, loadTotal = 0;
        bool ended = false;
        while (!run.Done(world))
        {
            if (!ended && run.Report.Finished)
            {
                ended = true;
                EndPhase(2);
                (matchFrames, matchQuiet, matchTotal) = (frames, quiet, total);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            loaded = false;
            world.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (loaded) { loadFrames++; loadTotal += used; }
            phaseFrames++;
            total += used;
            frames++;
            if (used == 0) quiet++;
        }
        sampler?.Close();
        if (!ended) { EndPhase(2); (matchFrames, matchQuiet, matchTotal) = (frames, quiet, total); }
        EndPhase(3);
        wall.Stop();
        var settling = Stopwatch.StartNew();
        world.Writes.Settle(null);
        return new Figures(world.Time.Now, wall.Elapsed.TotalSeconds, settling.Elapsed.TotalSeconds, total, Math.Max(frames, 1), quiet, $"{run.Report.HumanScore} - {run.Report.OpponentScore}", phases,
            matchTotal, Math.Max(matchFrames, 1), matchQuiet, loadTotal, loadFrames);
    }
}
