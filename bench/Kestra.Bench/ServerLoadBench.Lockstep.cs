using System.Diagnostics;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Bench;

public sealed partial class ServerLoadBench
{
    /// <summary>Seconds over which the pairs of a lockstep run arrive.</summary>
    const double ArrivalSpread = 10;

    /// <summary>
    /// The server and its playing bots on virtual clocks, one 20 ms frame at a time: the server steps alone (its
    /// step is what is timed: this thread, with its matches on <c>serverThreads</c> threads, this one among them),
    /// then every bot steps, spread over the bot threads, and the next frame begins once all are done. Every peer
    /// runs at 50 frames per second of its own time however long a frame takes the machine, so the server's work per
    /// frame is measured whole, without the bots falling behind or the server catching up with several physics
    /// steps in one frame.
    /// </summary>
    static void RunLockstep(int matches, double seconds, int botThreads, int serverThreads, bool toTheEnd, CoreSplit cores, bool census, bool sampleAllocations)
    {
        const double frame = IdleClients.FrameSeconds;
        // Before the server is made, so that the threads its matches step on keep to the server's processors too.
        cores.PinServer();
        var wall = Stopwatch.StartNew();
        using var server = GameContent.CreateWorld(IdleClients.ServerWorld(new VirtualClock()));
        server.Log.SinkLevel = LogLevel.Error;
        server.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = 0, Settings = IdleClients.OneAddressServerOn(serverThreads) });
        server.Boot((int)LevelIndex.Bootstrap);
        server.Step();
        int port;
        using (server.Enter()) port = Grid.NetworkManager.Server.Port;

        string dataRoot = Path.Combine(Path.GetTempPath(), $"kestra-load-{Environment.ProcessId}");
        var bots = Enumerable.Range(0, matches * 2).Select(i => new PlayerBot(i, dataRoot, virtualClock: true)).ToList();
        var groups = Enumerable.Range(0, botThreads).Select(t => bots.Where((_, i) => i % botThreads == t).ToList()).ToList();
        using var botFrames = new BotFrames(groups, cores);
        botFrames.Run(b => b.Start(port));

        // Pairs arrive spread over the first seconds, as players do: started all at once, every match would
        // kick off, spawn its power-ups and launch its keeper's attacks in the same frames as all the others.
        int warmFrames = 0;
        var startFrame = new Dictionary<PlayerBot, int>();
        for (int i = 0; i < bots.Count; i++) startFrame[bots[i]] = (int)(i / 2 * ArrivalSpread / matches / frame);
        void StepBots() => botFrames.Run(b => { if (warmFrames >= startFrame[b]) b.Step(); });

        // Pairing and the kick-off countdowns, in simulated time.
        while (bots.Any(b => !b.KickedOff) && warmFrames < (ArrivalSpread + 60) / frame)
        {
            server.Step();
            StepBots();
            warmFrames++;
        }
        int kickedOff = bots.Count(b => b.KickedOff);
        if (census) PrintCensus(server);
        // Which types the server's measured steps allocate, sampled by the runtime (see AllocationSampler).
        using var sampler = sampleAllocations ? new AllocationSampler() : null;

        var traffic0 = Sum(bots);
        var times = new List<double>((int)(seconds / frame) + 1);
        var cpuTimes = new List<double>(times.Capacity);
        var watch = new Stopwatch();
        double cpu = 0, processCpu = 0, wall0 = wall.Elapsed.TotalSeconds;
        var process = Process.GetCurrentProcess();
        long allocated = 0;
        int frames = (int)Math.Round(seconds / frame);
        for (int f = 0; f < frames; f++)
        {
            double run0 = ThreadClock.RunSeconds();
            process.Refresh();
            var process0 = process.TotalProcessorTime;
            long alloc0 = GC.GetTotalAllocatedBytes();
            sampler?.Open();
            watch.Restart();
            server.Step();
            times.Add(watch.Elapsed.TotalSeconds);
            sampler?.Close();
            allocated += GC.GetTotalAllocatedBytes() - alloc0;
            process.Refresh();
            // The bots wait at their barrier while the server steps: the process's CPU then is the server's, on every thread.
            processCpu += (process.TotalProcessorTime - process0).TotalSeconds;
            double ran = ThreadClock.RunSeconds() - run0;
            cpu += ran;
            cpuTimes.Add(ran);
            StepBots();
        }
        double measuredWall = wall.Elapsed.TotalSeconds - wall0;
        var traffic = Sum(bots) - traffic0;
        double simulated = frames * frame;
        int runningAfter;
        using (server.Enter()) runningAfter = Grid.GameManager.RunningGames.Count;

        int endFrames = 0;
        if (toTheEnd)
            while (bots.Any(b => !b.Ended) && endFrames < 240 / frame)
            {
                server.Step();
                StepBots();
                endFrames++;
            }
        int ended = bots.Count(b => b.Ended), botErrors = bots.Sum(b => b.Errors);
        int running, errors;
        using (server.Enter())
        {
            running = Grid.GameManager.RunningGames.Count;
            errors = server.Log.ErrorCount;
            foreach (var e in server.Log.Entries.Where(e => e.Level == LogLevel.Error).Take(3)) Console.WriteLine($"server load: server error: {e.Text}");
        }
        botFrames.Run(b => b.Stop());
        using (server.Enter()) Grid.NetworkManager.Shutdown();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }

        times.Sort();
        cpuTimes.Sort();
        double Percentile(double p) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(p * times.Count))];
        double CpuPercentile(double p) => cpuTimes.Count == 0 ? 0 : cpuTimes[Math.Min(cpuTimes.Count - 1, (int)(p * cpuTimes.Count))];
        int late = times.Count(t => t > frame);
        Console.WriteLine($"server load: {matches} matches in lockstep on virtual clocks, {bots.Count} client worlds on {botThreads} bot threads; " +
                          $"the server's matches on {serverThreads} threads; " +
                          $"{kickedOff} of {bots.Count} kicked off within {warmFrames * frame:F1} s");
        Console.WriteLine($"server load: {frames} server frames ({simulated:F0} s of play, {measuredWall:F0} s on the wall clock); " +
                          $"{runningAfter} matches running at the end of them");
        // The wall time of a step also holds what the machine took from it (other processes, the bots' collections
        // in this process); the thread's own CPU time per step is the server's work alone.
        Console.WriteLine($"server load: server step on the wall clock median {Percentile(0.5) * 1000:F2} ms, p99 {Percentile(0.99) * 1000:F2} ms, " +
                          $"worst {Percentile(1) * 1000:F2} ms, {late} over 20 ms");
        Console.WriteLine($"server load: server step CPU median {CpuPercentile(0.5) * 1000:F2} ms, p99 {CpuPercentile(0.99) * 1000:F2} ms, " +
                          $"worst {CpuPercentile(1) * 1000:F2} ms, {cpuTimes.Count(t => t > frame)} over 20 ms");
        Console.WriteLine($"server load: server CPU on all its threads {processCpu / simulated * 100:F1} % of one core, " +
                          $"{processCpu / simulated / matches * 1000:F3} ms per second per match; {matches / (double)Math.Max(1, serverThreads):F1} matches per server thread");
        Console.WriteLine($"server load: server thread CPU {cpu / simulated * 100:F1} % of one core at 50 frames per second, " +
                          $"{cpu / simulated / matches * 1000:F3} ms per second per match; {allocated / (double)frames / 1024:F1} KB allocated per frame");
        Console.WriteLine($"server load: per client, received {traffic.WireBytesReceived / simulated / bots.Count:F0} B/s " +
                          $"({traffic.DatagramsReceived / simulated / bots.Count:F1} datagrams/s), sent {traffic.WireBytesSent / simulated / bots.Count:F0} B/s " +
                          $"({traffic.DatagramsSent / simulated / bots.Count:F1} datagrams/s), IPv4 and UDP headers included");
        if (toTheEnd)
            Console.WriteLine($"server load: played on {endFrames * frame:F0} s: {ended} of {bots.Count} bots saw their match end, " +
                              $"{running} matches left on the server");
        // One core's cost of the 99th percentile frame, per match: the server thread's own CPU when it steps every match
        // itself, else the frame's wall time times the threads it ran on (an upper bound: the threads may have waited).
        int threadsUsed = Math.Min(matches, serverThreads > 0 ? serverThreads : Environment.ProcessorCount);
        double matchFrames = (double)frames * matches;
        double p99PerMatch = threadsUsed == 1 ? CpuPercentile(0.99) / matches : Percentile(0.99) * threadsUsed / matches;
        double meanPerMatch = threadsUsed == 1 ? cpu / matchFrames : times.Sum() * threadsUsed / matchFrames;
        Console.WriteLine(Aims(processCpu / matchFrames, cpu / matchFrames, meanPerMatch, p99PerMatch,
            traffic.WireBytesReceived / simulated / bots.Count, traffic.WireBytesSent / simulated / bots.Count));
        if (sampler is not null)
        {
            Console.WriteLine("server load: sampled allocations of the server's steps (one sample each 100 KB)");
            sampler.Print(25);
        }
        Console.WriteLine($"server load: {errors} server errors, {botErrors} bot errors; machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
    }

    static NetTraffic Sum(List<PlayerBot> bots)
    {
        NetTraffic sum = default;
        foreach (var bot in bots) sum += bot.Traffic;
        return sum;
    }

    /// <summary>Bot threads that each run one action over their own bots, all at once, and wait for each other.</summary>
    sealed class BotFrames : IDisposable
    {
        readonly List<Thread> _threads = [];
        readonly Barrier _start, _end;
        Action<PlayerBot>? _action;
        volatile bool _stopping;
        Exception? _failure;

        public BotFrames(List<List<PlayerBot>> groups, CoreSplit cores)
        {
            _start = new Barrier(groups.Count + 1);
            _end = new Barrier(groups.Count + 1);
            foreach (var group in groups)
            {
                var thread = new Thread(() =>
                {
                    cores.PinBots();
                    while (true)
                    {
                        _start.SignalAndWait();
                        if (_stopping) return;
                        try { foreach (var bot in group) _action!(bot); }
                        catch (Exception e) { _failure = e; }
                        _end.SignalAndWait();
                    }
                }) { Name = "bots", IsBackground = true };
                thread.Start();
                _threads.Add(thread);
            }
        }

        public void Run(Action<PlayerBot> action)
        {
            _action = action;
            _start.SignalAndWait();
            _end.SignalAndWait();
            if (_failure is { } e) throw new InvalidOperationException("A bot failed.", e);
        }

        public void Dispose()
        {
            _stopping = true;
            _start.SignalAndWait();
            foreach (var thread in _threads) thread.Join();
            _start.Dispose();
            _end.Dispose();
        }
    }
}
