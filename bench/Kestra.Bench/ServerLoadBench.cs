using System.Diagnostics;
using System.Globalization;
using Kestra.Engine;
using Kestra.Game;
using Kestra.Net;

namespace Kestra.Bench;

/// <summary>
/// N matches of two headless bot clients against one match server world, over real loopback UDP: the server world
/// (set up as the server program sets it up) on its own thread at 50 frames per second, the bots on threads of
/// their own, each bot a bare client session stepped at 50 frames per second. Prints the server thread's CPU per
/// match, its frame time (median, 99th percentile, worst) and what each client receives and sends, with the
/// IPv4 and UDP headers.
/// A bot connects, loads the network map and keeps its clock in step, as the game's client does before pairing.
/// </summary>
public sealed class ServerLoadBench : IBench
{
    public string Name => "server-load";
    public string Description => "match server under N matches of two bot clients [matches] [seconds] [bot threads]";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        int threads = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Math.Clamp(matches / 50, 1, 8);
        Run(matches, seconds, threads);
    }

    static void Run(int matches, double seconds, int botThreads)
    {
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
            using var world = GameContent.CreateWorld(new WorldOptions { Clock = new RealClock(), Name = "server" });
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
                    cpuStart = IdleClients.ThreadCpuSeconds();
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
            double span = now() - from, cpu = IdleClients.ThreadCpuSeconds() - cpuStart;
            using (world.Enter())
            {
                var session = Grid.NetworkManager.Server;
                server = new ServerFigures(span, frameTimes.ToArray(), framesLate, cpu, session.Connections.Count,
                    session.Connections.Count(c => c.HasLoadedMap), world.Log.ErrorCount);
                Grid.NetworkManager.Shutdown();
            }
            done.Set();
        }) { Name = "server", IsBackground = true };
        serverThread.Start();
        serverReady.Wait();

        var groups = new List<Bot>[botThreads];
        for (int t = 0; t < botThreads; t++) groups[t] = [];
        for (int i = 0; i < matches * 2; i++) groups[i % botThreads].Add(new Bot(now));
        var botThreadList = new List<Thread>();
        var started = new CountdownEvent(botThreads);
        foreach (var group in groups)
        {
            var thread = new Thread(() =>
            {
                using var scope = new World().Enter();
                foreach (var bot in group) bot.Start(port);
                started.Signal();
                while (!stop.IsSet) Frame(group, now);
                foreach (var bot in group) bot.Client.Shutdown();
            }) { Name = "bots", IsBackground = true };
            thread.Start();
            botThreadList.Add(thread);
        }
        started.Wait();
        var all = groups.SelectMany(g => g).ToList();
        double connectStart = now();
        while (all.Any(b => !b.Client.IsMapLoaded) && now() - connectStart < 30) Thread.Sleep(50);
        double connectSeconds = now() - connectStart;
        int ready = all.Count(b => b.Client.IsMapLoaded);
        Thread.Sleep(1000); // the first clock samples and the last connects settle

        var trafficBefore = Sum(all);
        measuring.Set();
        double measureStart = now();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var traffic = Sum(all) - trafficBefore;
        double measured = now() - measureStart;
        stop.Set();
        done.Wait();
        foreach (var thread in botThreadList) thread.Join();

        var times = server.FrameTimes;
        Array.Sort(times);
        double Percentile(double p) => times.Length == 0 ? 0 : times[Math.Min(times.Length - 1, (int)(p * times.Length))];
        int clients = Math.Max(1, ready);
        Console.WriteLine($"server load: {matches} matches, {ready} of {matches * 2} bots ready in {connectSeconds:F2} s " +
                          $"on {botThreads} bot threads; the server holds {server.Connections} connections, {server.MapsLoaded} with the map; {server.Errors} errors");
        Console.WriteLine($"server load: {times.Length} frames in {server.Seconds:F2} s ({times.Length / server.Seconds:F1} per second), " +
                          $"frame median {Percentile(0.5) * 1000:F2} ms, p99 {Percentile(0.99) * 1000:F2} ms, worst {Percentile(1) * 1000:F2} ms, " +
                          $"{server.FramesLate} over 20 ms");
        Console.WriteLine($"server load: server thread CPU {server.CpuSeconds / server.Seconds * 100:F1} % of one core, " +
                          $"{server.CpuSeconds / server.Seconds / matches * 1000:F3} ms per second per match");
        Console.WriteLine($"server load: per client, received {traffic.WireBytesReceived / measured / clients:F0} B/s " +
                          $"({traffic.DatagramsReceived / measured / clients:F1} datagrams/s), sent {traffic.WireBytesSent / measured / clients:F0} B/s " +
                          $"({traffic.DatagramsSent / measured / clients:F1} datagrams/s), IPv4 and UDP headers included");
        Console.WriteLine($"server load: machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
    }

    static void Frame(List<Bot> bots, Func<double> now)
    {
        double start = now();
        foreach (var bot in bots) bot.Client.Poll();
        foreach (var bot in bots) bot.Client.Flush();
        IdleClients.Pace(start, now);
    }

    static NetTraffic Sum(List<Bot> bots)
    {
        NetTraffic sum = default;
        foreach (var bot in bots) sum += bot.Traffic;
        return sum;
    }

    /// <summary>A headless client: connects, loads the map it is told, and keeps its clock in step.</summary>
    sealed class Bot(Func<double> clock)
    {
        public NetClient Client { get; } = new(clock);

        // Read from the measuring thread while the bot's thread steps it: counters only, read whole.
        public NetTraffic Traffic => Client.Traffic;

        public void Start(int port)
        {
            Client.MapLoadRequested += _ => Client.MapLoadDone();
            Client.Connect("127.0.0.1", port);
        }
    }

    readonly record struct ServerFigures(double Seconds, double[] FrameTimes, long FramesLate, double CpuSeconds,
        int Connections, int MapsLoaded, int Errors);
}
