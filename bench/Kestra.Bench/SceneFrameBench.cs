/*
 * Measures thread CPU time and allocation for the parts of the game around a match. By default Run
 * plays seeded offline matches through Play, which adds each frame's cost to a list indexed by the
 * frame's place in the run; Print then ranks the frames, and Sampled lists allocated types when
 * asked. A probe option instead runs one smaller measurement, such as scene loads, component sizes
 * or text merging, and returns. The probes and the main bench discard or separate early rounds in
 * their own ways, so that first-call costs do not blur the steady figures.
 */
using System.Globalization;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;

namespace Kestra.Bench;

/// <summary>
/// The frames outside the match itself, one by one: from a new world to kick-off, and from time-up back to the
/// title. Each frame's CPU time and allocation is averaged over the runs by its place in the run, so the frames
/// that build scenes or objects stand out from the ones that only tick. With --stop the runs end at kick-off.
/// </summary>
public sealed class SceneFrameBench : IBench
{
    public string Name => "scene-frames";
    public string Description => "the heaviest frames up to kick-off and after time-up [runs] [warm-up runs] [shown] [--stop]; probes: --title N, --title-frames N, --swap N, --player N, ...";

    /// <summary>
    /// Sums for one place in the run, over all kept runs that got that far. Runs differ in length,
    /// so Runs may be lower than the number of runs asked for.
    /// </summary>
    sealed class Frame
    {
        public double Seconds;
        public long Bytes;
        public int Runs;
        /// <summary>
        /// Holds the scene name of the latest run added, even if earlier runs were in another scene
        /// at this place.
        /// </summary>
        public string Scene = "";
    }

    public void Run(string[] args)
    {
        bool stop = args.Contains("--stop");
        // Probes are tried in this order and the first one found wins. Those that take a number
        // read it from args[1], so the option itself must come first, as in "--swap 40".
        if (args.Contains("--parts")) { Parts(); return; }
        if (args.Contains("--sizes")) { Sizes(); return; }
        if (args.Contains("--settings")) { Settings(); return; }
        if (args.Contains("--roster")) { Roster(); return; }
        if (args.Contains("--texts")) { Texts(); return; }
        if (args.Contains("--player")) { Player(int.Parse(args[1], CultureInfo.InvariantCulture)); return; }
        if (args.Contains("--swap")) { Swap(int.Parse(args[1], CultureInfo.InvariantCulture)); return; }
        if (args.Contains("--title-frames")) { TitleFrames(int.Parse(args[1], CultureInfo.InvariantCulture)); return; }
        if (args.Contains("--title")) { Title(int.Parse(args[1], CultureInfo.InvariantCulture)); return; }
        // --alloc samples the types each side allocates.
        using var samplerBefore = args.Contains("--alloc") ? new AllocationSampler() : null;
        using var samplerAfter = args.Contains("--alloc") ? new AllocationSampler() : null;
        // With the switches removed, the remaining arguments can be read by position wherever the
        // switches stood.
        args = [.. args.Where(a => a is not "--stop" and not "--alloc")];
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int warmUps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int shown = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 25;
        var before = new List<Frame>();
        var after = new List<Frame>();
        for (int i = 0; i < warmUps + runs; i++)
        {
            bool kept = i >= warmUps;
            // Warm-up runs play in full, but write to throwaway lists and get no sampler. Each run
            // has its own seed, counting up from 1, so the averages cover different matches.
            Play(1 + i, kept ? before : [], kept ? after : [], stop, kept ? samplerBefore : null, kept ? samplerAfter : null);
        }
        Print("up to kick-off", before, runs, shown);
        Sampled(samplerBefore, shown);
        // Play returned at kick-off in this mode, so the second list is empty.
        if (stop) return;
        Print("after time-up", after, runs, shown);
        Sampled(samplerAfter, shown);
    }

    // A new world, written to off the frame as the programs' are, booted to the title (where the program's player
    // would press on).
    static World OnTitle(bool withPlayer = false)
    {
        var world = NewWorld(1);
        // The run is not kept in a variable here; it is made for what its constructor attaches to
        // the world, and must precede the boot.
        if (withPlayer) _ = new OfflineMatchRun(world, new ClientOptions { Seed = 1 }, TextWriter.Null);
        world.Boot(0);
        while (world.ActiveScene?.Name != GameContent.TitleScene) world.Step();
        return world;
    }

    static World NewWorld(int seed) =>
        GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench", Presents = false, WritesInBackground = true });

    // The match scene and the title loaded in turns: what building and destroying each costs.
    static void Swap(int loads)
    {
        using var world = OnTitle();
        double toMatch = 0, toTitle = 0;
        for (int i = 0; i < loads; i++)
        {
            double t = ThreadClock.RunSeconds();
            world.LoadScene(GameContent.OfflineMatchScene);
            double m = ThreadClock.RunSeconds();
            world.LoadScene(GameContent.TitleScene);
            double e = ThreadClock.RunSeconds();
            // The first half of the loads is warm-up. With 5 loads, rounds 2, 3 and 4 count, which
            // matches n = 5 - 2 = 3 below.
            if (i >= loads / 2) { toMatch += m - t; toTitle += e - m; }
        }
        int n = loads - loads / 2;
        Console.WriteLine($"title -> match {toMatch / n * 1000:0.000} ms, match -> title {toTitle / n * 1000:0.000} ms; {world.Objects.Count()} objects");
    }

    // Frames on the title with nobody at the screen: what a title frame costs.
    static void TitleFrames(int frames)
    {
        using var world = OnTitle();
        // Lets the title settle, so leftovers of the boot are not averaged in.
        for (int i = 0; i < 200; i++) world.Step();
        long b = GC.GetAllocatedBytesForCurrentThread();
        double t = ThreadClock.RunSeconds();
        for (int i = 0; i < frames; i++) world.Step();
        t = ThreadClock.RunSeconds() - t;
        Console.WriteLine($"title frames: {t / frames * 1e6:0.0} us each, {(GC.GetAllocatedBytesForCurrentThread() - b) / (double)frames:0.0} B each");
    }

    // The title scene loaded again and again over itself: what the way back from a match builds.
    static void Title(int loads)
    {
        using var world = OnTitle(withPlayer: true);
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < loads; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            double t = ThreadClock.RunSeconds();
            world.LoadScene(GameContent.TitleScene);
            times.Add(ThreadClock.RunSeconds() - t);
            // Bytes are summed over the same second half that Skip keeps below, so dividing by
            // times.Count is right.
            if (i >= loads / 2) bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        // Skipping comes before sorting: it must drop the earliest loads, not the quickest. At
        // least one load is needed for the median to exist.
        times = [.. times.Skip(loads / 2).Order()];
        Console.WriteLine($"title loads: median {times[times.Count / 2] * 1000:0.000} ms, least {times[0] * 1000:0.000} ms, {bytes / (double)times.Count / 1024:0.0} KiB each; {world.Objects.Count()} objects");
    }

    // What a new instance of each component kind allocates, largest first.
    static void Sizes()
    {
        using var world = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe" });
        using var _ = world.Enter();
        var sizes = new List<(long, string)>();
        foreach (var t in new[] { typeof(Component).Assembly, typeof(GameContent).Assembly }.SelectMany(a => a.GetTypes()))
        {
            // Only concrete, closed component types with a public parameterless constructor can be
            // created this way.
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters || t.GetConstructor(Type.EmptyTypes) is null) continue;
            // A type whose constructor throws outside a real scene is left out of the list instead
            // of ending the probe.
            try
            {
                // The first instance pays for static initialisers and other one-time work; only
                // the second is measured.
                Activator.CreateInstance(t);
                long b = GC.GetAllocatedBytesForCurrentThread();
                Activator.CreateInstance(t);
                // The counter is read before the name is fetched and before the list can grow, so
                // neither is charged to the type.
                sizes.Add((GC.GetAllocatedBytesForCurrentThread() - b, t.FullName!));
            }
            catch (Exception) { }
        }
        foreach (var (b, n) in sizes.OrderByDescending(x => x.Item1).Take(60)) Console.WriteLine($"{b,8} {n}");
    }

    // The deployment settings read by a new world.
    static void Settings()
    {
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < 2000; i++)
        {
            using var world = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe", Presents = false });
            using var scope = world.Enter();
            // Touched ahead of the readings, so that any work done by its first use stays out of
            // the settings figure.
            _ = world.DataPath;
            long b = GC.GetAllocatedBytesForCurrentThread();
            double t = ThreadClock.RunSeconds();
            Kestra.Game.Settings.GameSettings.ReadNow();
            times.Add(ThreadClock.RunSeconds() - t);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        // The times come from the last 1000 reads, while the bytes are averaged over all 2000.
        times = [.. times.Skip(1000).Order()];
        Console.WriteLine($"settings read: median {times[times.Count / 2] * 1e6:0.0} us, least {times[0] * 1e6:0.0} us, {bytes / 2000.0 / 1024:0.0} KiB each");
    }

    // The roster each world builds from the content on first use.
    static void Roster()
    {
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < 2000; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            double t = ThreadClock.RunSeconds();
            Kestra.Game.Campaign.CharacterRoster.Load();
            times.Add(ThreadClock.RunSeconds() - t);
            // Counts only the last 1000 builds, in step with the divisor and the times kept below.
            if (i >= 1000) bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        times = [.. times.Skip(1000).Order()];
        Console.WriteLine($"roster built: median {times[times.Count / 2] * 1e6:0.0} us, least {times[0] * 1e6:0.0} us, {bytes / 1000.0 / 1024:0.0} KiB each");
    }

    // The program's own player over whole matches: what its looks at the screen cost a match.
    sealed class TimedDriver(IInputDriver inner) : IInputDriver
    {
        /// <summary>
        /// Running total over all feeds of one match, in wall-clock seconds.
        /// </summary>
        public double Seconds;
        public void Feed(InputDevice device)
        {
            // The wall clock, far cheaper to read than the thread's: read twice a frame, it must not weigh.
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            inner.Feed(device);
            Seconds += System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalSeconds;
        }
    }

    static void Player(int matches)
    {
        var each = new List<(double Player, double Match)>();
        for (int seed = 1; seed <= matches; seed++)
        {
            using var world = NewWorld(seed);
            var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
            var timed = new TimedDriver(run.Player);
            // The wrapper needs run.Player, so it goes in after the run is made, and before the
            // boot so that feeds are timed from the first frame.
            world.Input.Driver = timed;
            double t = ThreadClock.RunSeconds();
            world.Boot(0);
            while (!run.Done(world)) world.Step();
            // The player's share is wall time and the match is thread CPU time, so the two compare
            // only approximately when the thread is interrupted.
            each.Add((timed.Seconds, ThreadClock.RunSeconds() - t));
        }
        // Drops the first half as warm-up; a single match is kept, since 1 / 2 is 0.
        var kept = each.Skip(matches / 2).ToList();
        Console.WriteLine($"the player: {kept.Average(e => e.Player) * 1000:0.00} ms a match of {kept.Average(e => e.Match) * 1000:0.0} ms (least {kept.Min(e => e.Player) * 1000:0.00} ms)");
    }

    // The first reads of the interface's texts in a fresh process, step by step.
    static void Texts()
    {
        List<(string, string)> files = [];
        string merged = "";
        // The steps depend on their order: merging needs the files, and parsing needs the merged
        // text. Repeated steps show the first call's extra cost against a second, warmer one.
        ThreadClock.Print("files read", () => files = [.. Kestra.Game.Language.LocalizationResources.Files("En")]);
        ThreadClock.Print("merged as typed", () => merged = Kestra.Game.Language.LocalizationTable.Merge(files));
        ThreadClock.Print("merged again", () => merged = Kestra.Game.Language.LocalizationTable.Merge(files));
        // Shaping one word here first takes its start-up cost out of the full merge that follows.
        ThreadClock.Print("shaped once", () => Kestra.Services.ArabicShaper.Shape("\u0645\u0631\u062d\u0628\u0627"));
        ThreadClock.Print("merged and shaped", () => merged = Kestra.Game.Language.LocalizationTable.Merge(files, Kestra.Services.ArabicShaper.Shape));
        // Parses the shaped text, since the step before replaced merged.
        ThreadClock.Print("table", () => Kestra.Game.Language.LocalizationTable.Parse(merged));
        ThreadClock.Print("table again", () => Kestra.Game.Language.LocalizationTable.Parse(merged));
        Console.WriteLine($"  {files.Count} files, {merged.Length} characters");
    }

    static void Parts()
    {
        using (var sampler = new AllocationSampler())
        {
            for (int i = 0; i < 3000; i++)
            {
                var w = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe" });
                // The first 100 worlds go unsampled. Opening and closing around Register alone
                // keeps the world's construction out of the samples.
                if (i >= 100) sampler.Open();
                GameContent.Register(w);
                if (i >= 100) sampler.Close();
            }
            sampler.Print(30);
        }
        // Readings are taken at the border of each stage, so each difference belongs to one stage:
        // b2 - b1 is what Register allocated. Only the last five of the 50 rounds are printed.
        for (int i = 0; i < 50; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = ThreadClock.RunSeconds();
            var w = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe" });
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            double t1 = ThreadClock.RunSeconds();
            GameContent.Register(w);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            double t2 = ThreadClock.RunSeconds();
            _ = new OfflineMatchRun(w, new ClientOptions { Seed = 1 }, TextWriter.Null);
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            double t3 = ThreadClock.RunSeconds();
            w.Boot(0);
            long b4 = GC.GetAllocatedBytesForCurrentThread();
            double t4 = ThreadClock.RunSeconds();
            if (i >= 45) Console.WriteLine($"world {(b1 - b0) / 1024.0:0.0} KiB {(t1 - t0) * 1e3:0.000} ms; register {(b2 - b1) / 1024.0:0.0} KiB {(t2 - t1) * 1e3:0.000} ms; run {(b3 - b2) / 1024.0:0.0} KiB {(t3 - t2) * 1e3:0.000} ms; boot {(b4 - b3) / 1024.0:0.0} KiB {(t4 - t3) * 1e3:0.000} ms; templates {w.Templates.All.Count()} scenes {w.Scenes.Count}");
            w.Dispose();
        }
    }

    static void Sampled(AllocationSampler? sampler, int shown)
    {
        // Without --alloc there is no sampler, and nothing is printed.
        if (sampler is null) return;
        Console.WriteLine("  sampled allocations (one sample per about 100 KB):");
        sampler.Print(shown);
    }

    static void Print(string what, List<Frame> frames, int runs, int shown)
    {
        // Totals divide by the runs asked for, while each row below divides by the runs that
        // reached that frame. A frame reached in 5 of 20 runs shows its average over 5, but adds
        // only a quarter of that to the total.
        double total = frames.Sum(f => f.Seconds) / runs;
        double bytes = frames.Sum(f => f.Bytes) / (double)runs;
        Console.WriteLine($"{what}: {frames.Count} frames, {total * 1000:0.000} ms CPU, {bytes / 1024:0.0} KiB a run; the heaviest:");
        bool byBytes = Environment.GetEnvironmentVariable("SCENE_FRAMES_BY_BYTES") == "1";
        // The place in the run is attached before sorting, so the printed number still tells when
        // the frame came.
        foreach (var (f, at) in frames.Select((f, k) => (f, k)).OrderByDescending(p => byBytes ? p.f.Bytes : p.f.Seconds).Take(shown))
            Console.WriteLine($"  frame {at,4} on {f.Scene,-20} {f.Seconds / f.Runs * 1000,8:0.000} ms {f.Bytes / (double)f.Runs / 1024,8:0.0} KiB");
    }

    static void Play(int seed, List<Frame> before, List<Frame> after, bool stop, AllocationSampler? samplerBefore, AllocationSampler? samplerAfter)
    {
        // Fills the list up to the wanted place, so a run longer than those before it simply
        // extends the list.
        void Add(List<Frame> into, int at, double seconds, long bytes, string scene)
        {
            while (into.Count <= at) into.Add(new Frame());
            var f = into[at];
            f.Seconds += seconds;
            f.Bytes += bytes;
            f.Runs++;
            f.Scene = scene;
        }
        // SCENE_FRAMES_SAMPLE=n keeps the samples of frame n alone (0: the world and the boot).
        int only = int.TryParse(Environment.GetEnvironmentVariable("SCENE_FRAMES_SAMPLE"), CultureInfo.InvariantCulture, out int n) ? n : -1;
        // Opens at once when no frame is chosen (-1) or when frame 0 is. In the first case it
        // stays open until kick-off, in the second it closes right after the boot.
        if (only <= 0) samplerBefore?.Open();
        double t = ThreadClock.RunSeconds();
        long b = GC.GetAllocatedBytesForCurrentThread();
        using var world = NewWorld(seed);
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        world.Boot(0);
        // Place 0 holds the making of the world, the run and the boot together; stepped frames
        // start at 1.
        Add(before, 0, ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b, "(world and boot)");
        if (only == 0) samplerBefore?.Close();
        int frame = 1;
        while (!run.Report.Started && !run.Done(world))
        {
            if (frame == only) samplerBefore?.Open();
            t = ThreadClock.RunSeconds();
            b = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            Add(before, frame, ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b, world.ActiveScene?.Name ?? "");
            // Compares the frame just stepped and then counts on: with a choice of 3, the sampler
            // is open for step 3 alone.
            if (frame++ == only) samplerBefore?.Close();
        }
        if (only < 0) samplerBefore?.Close();
        if (stop) return;
        while (!run.Report.Finished && !run.Done(world)) world.Step();
        // Play between kick-off and time-up was stepped without measuring. The count restarts, so
        // place 0 of the second list is the first step after time-up in each run.
        frame = 0;
        samplerAfter?.Open();
        while (!run.Done(world))
        {
            t = ThreadClock.RunSeconds();
            b = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            Add(after, frame++, ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b, world.ActiveScene?.Name ?? "");
        }
        samplerAfter?.Close();
    }
}
