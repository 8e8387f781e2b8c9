/*
 * Runs the server on a background thread and all clients on the calling one, so the server's CPU
 * time and allocations can be read per thread without the clients' share. Control passes in steps:
 * the server publishes its port and sets serverReady, the clients connect, measuring opens the
 * counted window, and stopping ends the server loop. The server thread fills figures just before
 * it ends, and the caller reads them only after joining it. Both threads take time from one
 * stopwatch.
 */
using System.Diagnostics;
using Kestra.Engine;
using Kestra.Net;

namespace Kestra.Bench;

/// <summary>
/// One match server with many idle clients over loopback UDP, both in real time at 50 frames per second: the
/// server on its own thread, the clients on the calling one. Prints what the server thread costs while idle.
/// </summary>
public sealed class NetIdleBench : IBench
{
    public string Name => "net-idle";
    public string Description => "server CPU and memory with idle connected clients [clients] [seconds]";

    public void Run(string[] args)
        => Run(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100,
               args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);

    public static void Run(int clientCount = 100, double idleSeconds = 5)
    {
        var wall = Stopwatch.StartNew();
        Func<double> now = () => wall.Elapsed.TotalSeconds;

        var serverReady = new ManualResetEventSlim();
        int port = 0;
        Flag measuring = new(), stopping = new();
        ServerFigures figures = default;

        var serverThread = new Thread(() =>
        {
            using var world = new World().Enter();
            // Read inside the thread, because the counter covers only the thread that asks.
            long allocatedAtBoot = GC.GetAllocatedBytesForCurrentThread();
            var server = new NetServer(now, IdleClients.OneAddressServer);
            server.MapLoadRequested += _ => server.MapLoadDone();
            // Port 0 lets the system choose a free port, so the number is known only after the
            // start and must be stored before serverReady is set.
            server.Start(0);
            server.LoadMap("halden_playground");
            port = server.Port;
            serverReady.Set();

            bool counting = false;
            double busy = 0, cpuAtStart = 0, measuredFrom = 0;
            long allocatedAtStart = 0, setupAllocated = 0;
            int frames = 0;
            while (!stopping.Value)
            {
                double frameStart = now();
                server.Poll();
                server.Flush();
                double frameEnd = now();
                // The first frame that sees the flag only takes the baselines, at its end. Its own
                // poll and flush are left out of busy and frames, which begin with the next frame.
                if (measuring.Value && !counting)
                {
                    counting = true;
                    cpuAtStart = ThreadClock.CpuSeconds();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    setupAllocated = allocatedAtStart - allocatedAtBoot;
                    measuredFrom = frameEnd;
                }
                else if (counting)
                {
                    busy += frameEnd - frameStart;
                    frames++;
                }
                // Pacing lies outside the busy span, but whatever it costs on this thread still
                // counts in the CPU and allocation totals.
                IdleClients.Pace(frameStart, now);
            }
            // Taken before the connections are counted below, so that counting them adds nothing
            // to the figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            double seconds = now() - measuredFrom;
            double cpu = ThreadClock.CpuSeconds() - cpuAtStart;
            figures = new ServerFigures(
                server.Connections.Count, server.Connections.Count(c => c.HasLoadedMap), seconds, frames, busy, cpu, allocated, setupAllocated);
            server.Shutdown();
        }) { Name = "server", IsBackground = true };
        serverThread.Start();
        serverReady.Wait();
        using var clientWorld = new World().Enter();

        var clients = IdleClients.Connect(clientCount, port, now, out int connected, out double connectSeconds);

        measuring.Value = true;
        double idleStart = now();
        while (now() - idleStart < idleSeconds) IdleClients.Frame(clients, now);
        stopping.Value = true;
        // The join makes figures complete and visible here. The clients shut down only afterwards,
        // so their leaving is not part of the server's counts.
        serverThread.Join();
        foreach (var client in clients) client.Shutdown();

        var process = Process.GetCurrentProcess();
        Console.WriteLine($"net idle: {connected} of {clientCount} clients connected and loaded the map in {connectSeconds:F2} s");
        Console.WriteLine($"net idle: server saw {figures.Connections} connections, {figures.MapsLoaded} with the map loaded");
        Console.WriteLine($"net idle: {figures.Seconds:F2} s idle, {figures.Frames} server frames");
        // For example, 0.05 s busy over 250 frames prints 200.0 us per frame, and 0.1 s of CPU
        // over 5 s prints 2.00 %.
        Console.WriteLine($"net idle: server thread CPU {figures.CpuSeconds * 1000:F0} ms ({figures.CpuSeconds / figures.Seconds * 100:F2} % of one core), " +
                          $"busy in poll and flush {figures.BusySeconds * 1000:F0} ms ({figures.BusySeconds / figures.Frames * 1e6:F1} us per frame)");
        Console.WriteLine($"net idle: server thread allocated {figures.SetupAllocatedBytes / 1024.0:F0} KiB from start until every client " +
                          $"was in (at most what it holds), then {figures.AllocatedBytes / 1024.0:F1} KiB while idle");
        Console.WriteLine($"net idle: whole process (server and clients): working set {process.WorkingSet64 / (1024.0 * 1024):F1} MiB, " +
                          $"managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):F1} MiB");
    }

    sealed class Flag
    {
        /// <summary>
        /// Volatile, so that the server loop sees a write from the other thread; a captured local
        /// could not be declared so.
        /// </summary>
        volatile bool _value;
        public bool Value { get => _value; set => _value = value; }
    }

    readonly record struct ServerFigures(
        int Connections, int MapsLoaded, double Seconds, int Frames, double BusySeconds, double CpuSeconds, long AllocatedBytes,
        long SetupAllocatedBytes);
}
