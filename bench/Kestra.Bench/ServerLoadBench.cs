using System.Diagnostics;
using System.Globalization;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Bench;

/// <summary>
/// N matches of two headless bot clients against one match server world (set up as the server program sets it
/// up), over real loopback UDP. Prints the server's frame time (median, 99th percentile, worst), its thread's CPU
/// per match, what each client receives and sends with the IPv4 and UDP headers, and how many matches kicked off
/// and ended. The kinds of bots:
/// "players" (the default) are client worlds running the client program's online run with its autoplayer, in this
/// process on the real clock, the server on a thread of its own at 50 frames per second;
/// "lockstep" are the same worlds with the server on virtual clocks, one frame at a time, the server's step timed
/// alone (see <see cref="RunLockstep"/>);
/// "programs" are the client program itself, one process each (their traffic counted by a relay in this process);
/// "idle" bots are bare sessions that only connect, load the network map and keep their clocks in step.
/// </summary>
public sealed partial class ServerLoadBench : IBench
{
    public string Name => "server-load";
    public string Description => "match server under N matches of two bot clients [matches] [seconds] [players|lockstep|programs|idle] [bot threads] [server threads|end|pin|census|alloc]... [end] [pin] [census] [alloc]";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var kind = args.Length > 2 ? args[2] switch
        {
            "players" => BotKind.Players,
            "programs" => BotKind.Programs,
            "idle" => BotKind.Idle,
            "lockstep" => BotKind.Lockstep,
            _ => throw new ArgumentException($"bot kind '{args[2]}' is none of players, lockstep, programs, idle"),
        } : BotKind.Players;
        int threads = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture)
            : kind == BotKind.Programs ? 1 : Math.Clamp(matches * 2 / (kind == BotKind.Idle ? 100 : 8), 1, 8);
        bool toTheEnd = args.Skip(4).Contains("end");
        // The threads the server steps its matches on (0: one per processor, the server's default).
        int serverThreads = args.Length > 4 && int.TryParse(args[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : 1;
        // "pin": the server's threads and the bots' on processors of their own; else anywhere, as the scheduler pleases.
        var cores = args.Skip(3).Contains("pin") ? CoreSplit.For(kind == BotKind.Lockstep ? serverThreads : 1) : CoreSplit.Shared;
        Console.WriteLine($"server load: {cores}");
        if (kind == BotKind.Lockstep) RunLockstep(matches, seconds, threads, serverThreads, toTheEnd, cores, args.Skip(3).Contains("census"), args.Skip(3).Contains("alloc"));
        else Run(matches, seconds, threads, kind, cores);
    }

    enum BotKind { Players, Programs, Idle, Lockstep }

    static void Run(int matches, double seconds, int botThreads, BotKind kind, CoreSplit cores)
    {
        bool playing = kind != BotKind.Idle;
        var wall = Stopwatch.StartNew();
        Func<double> now = () => wall.Elapsed.TotalSeconds;
        var serverReady = new ManualResetEventSlim();
        var measuring = new ManualResetEventSlim();
        var stop = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        int port = 0;
        ServerFigures server = default;

        var serverThread = new Thread(() =>
        {
            cores.PinServer();
            using var world = GameContent.CreateWorld(IdleClients.ServerWorld(new RealClock()));
            world.TargetFrameRate = 0; // paced here, so that each frame's own work can be timed
            world.Log.SinkLevel = LogLevel.Error;
            world.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = 0, Settings = IdleClients.OneAddressServer });
            world.Boot((int)LevelIndex.Bootstrap);
            world.Step();
            using (world.Enter()) port = Grid.NetworkManager.Server.Port;
            serverReady.Set();
            var frameTimes = new List<double>(1 << 16);
            double cpuStart = 0, from = 0;
            long framesLate = 0;
            bool counting = false;
            double next = now();
            while (!stop.IsSet)
            {
                if (!counting && measuring.IsSet)
                {
                    counting = true;
                    cpuStart = ThreadClock.CpuSeconds();
                    from = now();
                }
                double start = now();
                world.Step();
                double took = now() - start;
                if (counting)
                {
                    frameTimes.Add(took);
                    if (took > IdleClients.FrameSeconds) framesLate++;
                }
                next += IdleClients.FrameSeconds;
                double left = next - now();
                if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
                else if (left < -0.1) next = now(); // far behind: start afresh rather than run frames back to back
            }
            double span = now() - from, cpu = ThreadClock.CpuSeconds() - cpuStart;
            using (world.Enter())
            {
                var session = Grid.NetworkManager.Server;
                server = new ServerFigures(span, frameTimes.ToArray(), framesLate, cpu, session.Connections.Count,
                    session.Connections.Count(c => c.HasLoadedMap), world.Log.ErrorCount, Grid.GameManager.RunningGames.Count);
                foreach (var e in world.Log.Entries.Where(e => e.Level == LogLevel.Error).Take(3)) Console.WriteLine($"server load: server error: {e.Text}");
                Grid.NetworkManager.Shutdown();
            }
            done.Set();
        }) { Name = "server", IsBackground = true };
        serverThread.Start();
        serverReady.Wait();

        var groups = new List<Bot>[botThreads];
        for (int t = 0; t < botThreads; t++) groups[t] = [];
        string dataRoot = Path.Combine(Path.GetTempPath(), $"kestra-load-{Environment.ProcessId}");
        // Program bots go through a relay that counts their datagrams; it runs on a thread of its own.
        LossyRelay? relay = kind == BotKind.Programs ? new LossyRelay(port, now) : null;
        var relayStop = new ManualResetEventSlim();
        var relayThread = new Thread(() => { while (!relayStop.IsSet) { relay!.Pump(); Thread.Sleep(1); } }) { Name = "relay", IsBackground = true };
        if (relay is not null) relayThread.Start();
        int botPort = relay?.Port ?? port;
        for (int i = 0; i < matches * 2; i++)
            groups[i % botThreads].Add(kind switch
            {
                BotKind.Players => new PlayerBot(i, dataRoot),
                BotKind.Programs => new ProgramBot(i, dataRoot, seconds + 60),
                _ => new IdleBot(now),
            });
        var botThreadList = new List<Thread>();
        var started = new CountdownEvent(botThreads);
        foreach (var group in groups)
        {
            var thread = new Thread(() =>
            {
                cores.PinBots();
                // Bare sessions log into a world of their own; client worlds keep to their own worlds.
                using var scope = kind == BotKind.Idle ? new World().Enter() : default(World.Scope?);
                foreach (var bot in group) bot.Start(botPort);
                started.Signal();
                while (!stop.IsSet) Frame(group, now);
                foreach (var bot in group) bot.Stop();
            }) { Name = "bots", IsBackground = true };
            thread.Start();
            botThreadList.Add(thread);
        }
        started.Wait();
        var all = groups.SelectMany(g => g).ToList();
        double connectStart = now();
        while (all.Any(b => !b.IsReady) && now() - connectStart < 60) Thread.Sleep(50);
        double connectSeconds = now() - connectStart;
        int ready = all.Count(b => b.IsReady);
        // Past the pairing and the kick-off countdowns, or the first clock samples.
        double settleStart = now();
        if (kind == BotKind.Players)
            while (all.Count(b => b.KickedOff) < ready && now() - settleStart < 30) Thread.Sleep(50);
        else Thread.Sleep(kind == BotKind.Programs ? 15000 : 1000);

        int kickedOff = all.Count(b => b.KickedOff);
        var trafficBefore = relay is null ? Sum(all) : Relayed(relay);
        long framesBefore = all.Sum(b => Interlocked.Read(ref b.Frames));
        measuring.Set();
        double measureStart = now();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var traffic = (relay is null ? Sum(all) : Relayed(relay)) - trafficBefore;
        double measured = now() - measureStart;
        double botFrameRate = (all.Sum(b => Interlocked.Read(ref b.Frames)) - framesBefore) / measured / all.Count;
        int kickedOffAtEnd = all.Count(b => b.KickedOff), ended = all.Count(b => b.Ended);
        int botErrors = all.OfType<PlayerBot>().Sum(b => b.Errors);
        stop.Set();
        done.Wait();
        foreach (var thread in botThreadList) thread.Join();
        relayStop.Set();
        if (relay is not null) relayThread.Join();
        relay?.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }

        var times = server.FrameTimes;
        Array.Sort(times);
        double Percentile(double p) => times.Length == 0 ? 0 : times[Math.Min(times.Length - 1, (int)(p * times.Length))];
        int clients = Math.Max(1, ready);
        string bots = kind switch
        {
            BotKind.Players => "client worlds playing",
            BotKind.Programs => "client programs playing",
            _ => "idle sessions",
        };
        Console.WriteLine($"server load: {matches} matches, {ready} of {matches * 2} bots ready in {connectSeconds:F2} s " +
                          $"on {botThreads} bot threads ({bots}); the server holds {server.Connections} connections, " +
                          $"{server.MapsLoaded} with the map, {server.Games} matches running at the end; {server.Errors} errors");
        if (kind == BotKind.Players)
            Console.WriteLine($"server load: {kickedOff} of {matches * 2} bots had kicked off when measuring began, {kickedOffAtEnd} at its end; " +
                              $"{ended} saw their match end; the bots logged {botErrors} errors");
        Console.WriteLine($"server load: {times.Length} frames in {server.Seconds:F2} s ({times.Length / server.Seconds:F1} per second), " +
                          $"frame median {Percentile(0.5) * 1000:F2} ms, p99 {Percentile(0.99) * 1000:F2} ms, worst {Percentile(1) * 1000:F2} ms, " +
                          $"{server.FramesLate} over 20 ms");
        Console.WriteLine($"server load: server thread CPU {server.CpuSeconds / server.Seconds * 100:F1} % of one core, " +
                          $"{server.CpuSeconds / server.Seconds / matches * 1000:F3} ms per second per match");
        Console.WriteLine($"server load: per client, received {traffic.WireBytesReceived / measured / clients:F0} B/s " +
                          $"({traffic.DatagramsReceived / measured / clients:F1} datagrams/s), sent {traffic.WireBytesSent / measured / clients:F0} B/s " +
                          $"({traffic.DatagramsSent / measured / clients:F1} datagrams/s), IPv4 and UDP headers included");
        if (playing && times.Length > 0)
        {
            // The real-time server thread steps every match itself: its CPU is the server's, and the 99th percentile
            // frame's wall time (paced at 50 frames per second) bounds that frame's CPU.
            double matchFrames = (double)times.Length * matches;
            Console.WriteLine(Aims(server.CpuSeconds / matchFrames, server.CpuSeconds / matchFrames, server.CpuSeconds / matchFrames, Percentile(0.99) / matches,
                traffic.WireBytesReceived / measured / clients, traffic.WireBytesSent / measured / clients));
        }
        if (kind != BotKind.Programs) Console.WriteLine($"server load: the bots stepped {botFrameRate:F1} frames per second each");
        Console.WriteLine($"server load: machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
    }

    static void Frame(List<Bot> bots, Func<double> now)
    {
        double start = now();
        foreach (var bot in bots)
        {
            bot.Step();
            bot.Frames++;
        }
        IdleClients.Pace(start, now);
    }

    /// <summary>The relay's counts as a client's traffic: what the server sent is what the clients received.</summary>
    static NetTraffic Relayed(LossyRelay relay) =>
        new(relay.DatagramsFromClients, relay.BytesFromClients, relay.DatagramsFromServer, relay.BytesFromServer);

    static NetTraffic Sum(List<Bot> bots)
    {
        NetTraffic sum = default;
        foreach (var bot in bots) sum += bot.Traffic;
        return sum;
    }

    abstract class Bot
    {
        public abstract bool IsReady { get; }

        /// <summary>The bot's match clock has started (playing bots only).</summary>
        public virtual bool KickedOff => false;

        /// <summary>The bot's match came to time-up or an automatic victory (playing bots only).</summary>
        public virtual bool Ended => false;

        /// <summary>What the bot's socket sent and received. Read from the measuring thread while the bot's own thread
        /// steps it: counters only, each read whole.</summary>
        public abstract NetTraffic Traffic { get; }

        /// <summary>Frames stepped so far.</summary>
        public long Frames;

        public abstract void Start(int port);
        public abstract void Step();
        public abstract void Stop();
    }

    /// <summary>A bare session: connects, loads the map it is told, and keeps its clock in step.</summary>
    sealed class IdleBot(Func<double> clock) : Bot
    {
        readonly NetClient _client = new(clock);

        public override bool IsReady => _client.IsMapLoaded;
        public override NetTraffic Traffic => _client.Traffic;

        public override void Start(int port)
        {
            _client.MapLoadRequested += _ => _client.MapLoadDone();
            _client.Connect("127.0.0.1", port);
        }

        public override void Step()
        {
            _client.Poll();
            _client.Flush();
        }

        public override void Stop() => _client.Shutdown();
    }

    /// <summary>
    /// A client world as the client program runs it online, with its autoplayer, on the real clock, stepped by
    /// the bot thread with the others of its group (one pace for all of them, not one per world).
    /// </summary>
    sealed class PlayerBot(int index, string dataRoot, bool virtualClock = false) : Bot
    {
        World? _world;
        OnlineMatchRun? _run;
        NetClient? _client;
        volatile bool _ready, _kickedOff, _ended;
        bool _done;

        public override bool IsReady => _ready;
        public override bool KickedOff => _kickedOff;
        public override bool Ended => _ended;
        public override NetTraffic Traffic => _client?.Traffic ?? default;
        public int Errors => _world?.Log.ErrorCount ?? 0;

        public override void Start(int port)
        {
            int seed = 1000 + index;
            string data = Path.Combine(dataRoot, $"bot-{index}");
            Directory.CreateDirectory(data);
            IClock clock = virtualClock ? new VirtualClock() : new RealClock();
            var world = _world = GameContent.CreateWorld(new WorldOptions { DataPath = data, Clock = clock, Seed = seed, Name = $"bot {index}" });
            world.Log.SinkLevel = LogLevel.Error;
            world.Log.Sink = e => { if (index == 0) Console.WriteLine($"server load: bot 0: {e.Text}"); };
            _run = new OnlineMatchRun(world, new ClientOptions { Seed = seed, DataPath = data, ServerHost = "127.0.0.1", ServerPort = port, Realtime = !virtualClock }, TextWriter.Null);
            world.Boot(0);
        }

        public override void Step()
        {
            if (_done || _world is null || _run is null) return;
            if (_run.Done)
            {
                // As the program ends: the session closes, so the server sees the client go.
                _done = true;
                using (_world.Enter()) Grid.NetworkManager.Shutdown();
                return;
            }
            _run.BeforeFrame();
            _world.Step();
            // The registry is read only once the network map is up, long after the bootstrap scene made the managers.
            if (!_ready && _world.ActiveScene?.Index == GameContent.NetworkMapSceneIndex)
                using (_world.Enter())
                    if (Grid.NetworkManager.Sessions.Client is { IsMapLoaded: true } client)
                    {
                        _client = client;
                        _ready = true;
                    }
            _kickedOff = _run.Report.Started;
            _ended = _run.Report.Finished || _run.Report.AutoVictory;
        }

        public override void Stop()
        {
            if (_world is null) return;
            if (!_done) using (_world.Enter()) Grid.NetworkManager.Shutdown();
            _world.Dispose();
            _world = null;
        }
    }

    /// <summary>
    /// The client program itself, in a process of its own, playing online with its autoplayer on the real clock
    /// (through the bench's counting relay, which measures its traffic).
    /// </summary>
    sealed class ProgramBot(int index, string dataRoot, double seconds) : Bot
    {
        Process? _process;
        volatile bool _ready;

        public override bool IsReady => _ready;
        public override NetTraffic Traffic => default;

        public override void Start(int port)
        {
            string client = Path.Combine(AppContext.BaseDirectory, "kestra.dll");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { client, "--online", $"127.0.0.1:{port}", "--seed", (1000 + index).ToString(CultureInfo.InvariantCulture),
                                      "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(dataRoot, $"bot-{index}") })
                start.ArgumentList.Add(a);
            _process = Process.Start(start) ?? throw new InvalidOperationException($"bot {index} did not start");
            _process.OutputDataReceived += (_, e) => { if (e.Data?.Contains("network map") == true) _ready = true; };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public override void Step() { }

        public override void Stop()
        {
            if (_process is not { HasExited: false } p) return;
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(2000);
        }
    }

    readonly record struct ServerFigures(double Seconds, double[] FrameTimes, long FramesLate, double CpuSeconds,
        int Connections, int MapsLoaded, int Errors, int Games);
}
