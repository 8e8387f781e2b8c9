/*
 * Plays boots one after another in one process and prints their cost in thread CPU time, allocated
 * bytes and frames. Run reads the options, then calls Boot for the warm-ups and the counted runs;
 * Boot files each step in a named bucket, and the digit that starts the name sets the printed
 * order. Counted runs share one set of buckets, which Print divides by their number, while each
 * warm-up gets a set of its own. The optional event listeners are made before the first boot so
 * that they see it, and guard their tables with a lock because events may arrive on another
 * thread.
 */
using System.Diagnostics;
using System.Globalization;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;

namespace Kestra.Bench;

/// <summary>
/// The way from a new world to kick-off, as the program plays it, broken down by scene: what making the world costs,
/// what the frame that loads each scene costs, and what the frames spent on each scene cost, in time and allocation.
/// With --stop the run ends at kick-off, so that a profiler sees only the boot.
/// </summary>
public sealed class BootBench : IBench
{
    public string Name => "boot";
    public string Description => "cost of the boot to kick-off by scene [runs] [warm-up runs] [--stop] [--background] [--data=DIR] [--jit] [--types] [--alloc] [--probe]";

    /// <summary>
    /// Sums over the boots that share a dictionary, not averages. Frames counts the calls that
    /// added to it, so a step such as making the world counts one per boot.
    /// </summary>
    sealed class Bucket
    {
        public double Seconds;
        public long Bytes;
        public long Frames;
    }

    public void Run(string[] args)
    {
        bool stop = args.Contains("--stop");
        // --background writes the worlds' files off the frame, as the programs and the match bench do.
        bool background = args.Contains("--background");
        // --data=DIR boots on a kept data folder: run twice, the second process starts as a returning player does.
        string? data = args.FirstOrDefault(a => a.StartsWith("--data=", StringComparison.Ordinal))?["--data=".Length..];
        // --jit lists the methods the first boot compiles, longest first.
        using var jit = args.Contains("--jit") ? new JitTimes() : null;
        // --types counts the types the first boot's thread loads, by namespace.
        using var types = args.Contains("--types") ? new TypeLoads() : null;
        // --alloc samples the types the warm boots allocate up to kick-off.
        using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
        // --probe times the first reads of the content in a fresh process, before the first boot.
        if (args.Contains("--probe")) Probe();
        // Leaves only the positional numbers: "--stop 10 2" becomes 10 runs and 2 warm-ups. A new
        // option must be added here too, or it reaches int.Parse as a number and throws.
        args = [.. args.Where(a => !a.StartsWith("--data=", StringComparison.Ordinal) && a is not "--stop" and not "--background" and not "--jit" and not "--types" and not "--alloc" and not "--probe")];
        // At least 1 is needed, as the median and least are read from the list of counted runs.
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int warmUps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var buckets = new SortedDictionary<string, Bucket>(StringComparer.Ordinal);
        var totals = new List<double>();
        for (int i = 0; i < warmUps + runs; i++)
        {
            // With 0 warm-ups the first boot is a counted one: it goes into the kept buckets and
            // is also printed by itself.
            var into = i < warmUps ? new SortedDictionary<string, Bucket>(StringComparer.Ordinal) : buckets;
            // Boot closes this window at kick-off. Close notes the id of the thread it runs on, so
            // both calls must come from the thread that boots.
            if (i >= warmUps) sampler?.Open();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            // The seed follows the index, so boots differ within a process but repeat from one
            // process to the next. Warm-ups pass no sampler, since no window was opened for them
            // to close.
            double t = Boot(1 + i, into, stop, background, data, i >= warmUps ? sampler : null, out double wall);
            if (i == 0)
            {
                // The first boot by step: what a fresh process pays once (type loads, first reads, compiling).
                // The wall time also counts what the thread waited on: the disk, locks, other threads, the scheduler.
                Console.WriteLine($"first boot: {t * 1000:0.0} ms CPU of the thread ({wall * 1000:0.0} ms wall), of which compiling {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds:0.0} ms "
                    + $"({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore} methods; the rest are compiled ahead on other threads or precompiled)");
                Print(into, 1);
            }
            // Printed between boots, so its wait for late events is in no figure. The listener was
            // made before the probe, so with --probe the methods compiled there are listed too.
            if (i == 0 && jit is not null) jit.Print(int.MaxValue);
            if (i == 0 && types is not null) types.Print(40);
            if (i >= warmUps) totals.Add(t);
        }
        // Sorting puts the least first and the median in the middle; for an even count it is the
        // upper of the two middle values, index 10 of 20.
        totals.Sort();
        Console.WriteLine($"{runs} boots to kick-off: CPU of the thread median {totals[totals.Count / 2] * 1000:0.00} ms, least {totals[0] * 1000:0.00} ms");
        Print(buckets, runs);
        if (sampler is null) return;
        Console.WriteLine("  sampled allocations up to kick-off (one sample per about 100 KB):");
        sampler.Print(40);
    }

    static void Print(SortedDictionary<string, Bucket> buckets, int runs)
    {
        // Figures are per boot: 2400 frames over 20 runs print as 120. A scene that only some
        // boots reach is still divided by all the runs.
        foreach (var (name, b) in buckets)
            Console.WriteLine($"  {name,-34} {b.Seconds / runs * 1000,8:0.000} ms {b.Frames / (double)runs,6:0} frames {b.Bytes / (double)runs / 1024,8:0.0} KiB");
    }

    /// <summary>
    /// The order matters: each line shows a first use, so whatever an earlier line loads or
    /// compiles is already paid for in the later ones, and in the first boot after them.
    /// </summary>
    static void Probe()
    {
        static void Time(string what, Action action) => ThreadClock.Print("first " + what, action);
        Time("texts, English", () => Kestra.Game.Language.LocalizationResources.Table(Kestra.Game.Language.LocalizationManager.EnglishResource));
        Time("roster", () => Kestra.Game.Campaign.CharacterRoster.Load());
        Time("roster again", () => Kestra.Game.Campaign.CharacterRoster.Load());
        Time("texts, the rest", () =>
        {
            Kestra.Game.Language.LocalizationResources.Table(Kestra.Game.Language.LocalizationManager.ArabicResource);
            Kestra.Game.Language.LocalizationResources.TypedTable(Kestra.Game.Language.LocalizationManager.EnglishResource);
            Kestra.Game.Language.LocalizationResources.TypedTable(Kestra.Game.Language.LocalizationManager.ArabicResource);
        });
        // Kept outside the lambdas because the next steps register content in this world, build a
        // run on it and dispose it. The last line then makes and disposes a whole world once those
        // first costs are paid.
        World? w = null;
        Time("empty world", () => w = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe" }));
        Time("content registered", () => GameContent.Register(w!));
        Time("run", () => new OfflineMatchRun(w!, new ClientOptions { Seed = 1 }, TextWriter.Null));
        Time("dispose", () => w!.Dispose());
        Time("world", () => GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "probe" }).Dispose());
    }

    /// <summary>
    /// Plays one boot and returns the thread's CPU seconds from making the world to kick-off; wall
    /// gets the elapsed time of the same stretch. What comes after kick-off goes into the buckets
    /// but not into either total.
    /// </summary>
    static double Boot(int seed, SortedDictionary<string, Bucket> buckets, bool stop, bool background, string? data, AllocationSampler? sampler, out double wall)
    {
        void Add(string name, double seconds, long bytes)
        {
            if (!buckets.TryGetValue(name, out var b)) buckets[name] = b = new Bucket();
            b.Seconds += seconds;
            b.Bytes += bytes;
            b.Frames++;
        }
        long wallFrom = Stopwatch.GetTimestamp();
        double start = ThreadClock.RunSeconds();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench", WritesInBackground = background, DataPath = data });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        Add("0 make world", ThreadClock.RunSeconds() - start, GC.GetAllocatedBytesForCurrentThread() - bytes0);
        double t = ThreadClock.RunSeconds();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        world.Boot(0);
        Add($"1 load {world.ActiveScene!.Name}", ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b0);
        // The second test ends the loop for a run that finishes without a kick-off; its time is
        // returned all the same.
        while (!run.Report.Started && !run.Done(world))
        {
            // Kept from before the step, to tell whether that frame changed the scene. A frame
            // that goes from A to B is charged whole to "2 load B"; one that stays on A goes to "3
            // frames on A".
            var scene = world.ActiveScene;
            t = ThreadClock.RunSeconds();
            b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            // Both differences are taken before the bucket's name is built, so the bookkeeping
            // stays out of the buckets. It does count in the total, which spans the whole loop.
            double dt = ThreadClock.RunSeconds() - t;
            long db = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (world.ActiveScene != scene) Add($"2 load {world.ActiveScene!.Name}", dt, db);
            else Add($"3 frames on {scene!.Name}", dt, db);
        }
        double total = ThreadClock.RunSeconds() - start;
        wall = Stopwatch.GetElapsedTime(wallFrom).TotalSeconds;
        // Closed before the match is played out and the world disposed, so their allocations are
        // not counted in the samples.
        sampler?.Close();
        if (!stop)
        {
            // Plays on until the run is done, but files only the frames that change the scene; the
            // match's other frames appear nowhere.
            while (!run.Done(world))
            {
                var scene = world.ActiveScene;
                t = ThreadClock.RunSeconds();
                b0 = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                if (world.ActiveScene != scene)
                    Add($"4 back: load {world.ActiveScene!.Name}", ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b0);
            }
        }
        t = ThreadClock.RunSeconds();
        b0 = GC.GetAllocatedBytesForCurrentThread();
        world.Dispose();
        Add("5 dispose", ThreadClock.RunSeconds() - t, GC.GetAllocatedBytesForCurrentThread() - b0);
        return total;
    }

    /// <summary>The types the boot thread loads, from the runtime's own events; the time is that of the outermost loads.</summary>
    sealed class TypeLoads : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<string, (int Count, double Ms)> _byNamespace = [];
        /// <summary>
        /// Start times of the loads still running. Loading one type can load others, so a stop
        /// belongs to the latest start.
        /// </summary>
        readonly Stack<DateTime> _open = new();
        readonly Lock _lock = new();
        int _total;
        double _totalMs;

        /// <summary>
        /// The base constructor calls this for event sources that already exist, so anything it
        /// uses must be set by a field initialiser, not in a constructor body.
        /// </summary>
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x8000000000);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Keeps the main thread only, whose id on Linux is the process's. One stack is enough
            // for that reason: starts and stops of several threads would pair wrongly.
            if (e.OSThreadId != Environment.ProcessId || e.EventName is null) return;
            lock (_lock)
            {
                if (e.EventName.StartsWith("TypeLoadStart", StringComparison.Ordinal)) { _open.Push(e.TimeStamp); return; }
                // A stop with no start on the stack, as when listening began in the middle of a
                // load, is dropped.
                if (!e.EventName.StartsWith("TypeLoadStop", StringComparison.Ordinal) || _open.Count == 0) return;
                var from = _open.Pop();
                int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
                string name = at >= 0 ? e.Payload![at]?.ToString() ?? "" : "";
                // Generic arguments and array brackets are cut before the last dot is sought, as
                // arguments hold dots of their own:
                // "System.Collections.Generic.List`1[System.Int32]" is filed under
                // "System.Collections.Generic".
                int generic = name.IndexOfAny(['`', '[', '<']);
                string plain = generic >= 0 ? name[..generic] : name;
                int dot = plain.LastIndexOf('.');
                string group = dot > 0 ? plain[..dot] : "(none)";
                // After the pop, an empty stack marks an outermost load. A load of 5 ms with one
                // of 2 ms inside adds 5 ms to its own namespace and 0 to the inner one's, so no
                // time counts twice, though both are counted as types.
                double ms = _open.Count == 0 ? (e.TimeStamp - from).TotalMilliseconds : 0;
                var (count, sum) = _byNamespace.GetValueOrDefault(group);
                _byNamespace[group] = (count + 1, sum + ms);
                _total++;
                _totalMs += ms;
            }
        }

        public void Print(int count)
        {
            lock (_lock)
            {
                Console.WriteLine($"  types loaded by the boot thread: {_total}, {_totalMs:0.0} ms in the outermost loads (events included)");
                foreach (var (group, (n, ms)) in _byNamespace.OrderByDescending(g => g.Value.Ms).Take(count)) Console.WriteLine($"    {n,5}  {ms,8:0.00} ms  {group}");
            }
        }
    }

    /// <summary>How long the JIT took over each method, from the runtime's own events (started, then loaded).</summary>
    sealed class JitTimes : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Start times by method id. An entry is taken out when its method is loaded, so a later
        /// compilation of the same method is timed afresh and listed again.
        /// </summary>
        readonly Dictionary<ulong, DateTime> _started = [];
        readonly List<(double Ms, string Name)> _done = [];
        readonly Lock _lock = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.Payload is null || e.PayloadNames is null) return;
            int id = e.PayloadNames.IndexOf("MethodID");
            if (id < 0) return;
            ulong method = Convert.ToUInt64(e.Payload[id], CultureInfo.InvariantCulture);
            lock (_lock)
            {
                // Load events also come for methods that were not seen to start compiling; they
                // find no entry here and are left out.
                if (e.EventName?.StartsWith("MethodJittingStarted", StringComparison.Ordinal) == true) _started[method] = e.TimeStamp;
                else if (e.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) == true && _started.Remove(method, out var from))
                {
                    string Get(string n) { int i = e.PayloadNames!.IndexOf(n); return i >= 0 ? e.Payload![i]?.ToString() ?? "" : ""; }
                    // On Linux the main thread's id is the process's: those are what the boot waited on.
                    string where = e.OSThreadId == Environment.ProcessId ? "main " : "other";
                    // The span between two events is elapsed time, so it includes any moment the
                    // compiling thread was held up.
                    _done.Add(((e.TimeStamp - from).TotalMilliseconds, $"{where}  {Get("MethodNamespace")}::{Get("MethodName")}"));
                }
            }
        }

        public void Print(int count)
        {
            // Gives late events time to arrive. The wait stays outside the lock, since
            // OnEventWritten needs it to add them.
            Thread.Sleep(1500);
            lock (_lock)
            {
                // Counts and sums all the threads and methods, even those the list below cuts off;
                // threads compile side by side, so the sum can exceed the time that passed.
                Console.WriteLine($"  JIT: {_done.Count} methods, {_done.Sum(d => d.Ms):0.0} ms by the events");
                foreach (var (ms, name) in _done.OrderByDescending(d => d.Ms).Take(count)) Console.WriteLine($"    {ms,8:0.00} ms  {name}");
            }
        }
    }
}
