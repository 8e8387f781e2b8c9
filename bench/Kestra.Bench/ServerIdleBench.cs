/*
 * Measures an idle match server in two phases, with the server world and its clients on separate
 * threads of one process. The server thread boots its world, publishes the port and keeps stepping
 * while the calling thread connects the clients. Once they are connected, the calling thread
 * signals the server to measure, then keeps framing the clients until both phases are over.
 * Captured locals carry the port and the figures between the threads, and the events order those
 * reads and writes.
 */
using System.Diagnostics;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Bench;

/// <summary>
/// The match server world, set up as the server program sets it up (the game's content, the server role, the
/// real clock at 50 frames per second), with many idle clients over loopback UDP: the server world on its own
/// thread, bare client sessions on the calling one. Prints what the server thread costs while idle.
/// </summary>
public sealed class ServerIdleBench : IBench
{
    public string Name => "server-idle";
    public string Description => "match server world CPU and memory with idle connected clients [clients] [seconds]";

    /// <summary>
    /// Defaults to 100 clients and 10 seconds. The seconds cover both phases together, so 10 gives
    /// each phase 5. Text that is not a number throws before anything starts.
    /// </summary>
    public void Run(string[] args)
        => Run(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100,
               args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);

    static void Run(int clientCount, double idleSeconds)
    {
        var wall = Stopwatch.StartNew();
        Func<double> now = () => wall.Elapsed.TotalSeconds;
        var serverReady = new ManualResetEventSlim();
        // Written by the server thread before it sets serverReady and read here only after the
        // wait, so the clients never see the initial 0.
        int port = 0;
        var measuring = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        Figures figures = default;

        var serverThread = new Thread(() =>
        {
            // The counter belongs to the calling thread, so it must be read on the server thread,
            // and before the world is created for the total to include start-up.
            long allocatedAtBoot = GC.GetAllocatedBytesForCurrentThread();
            using var world = GameContent.CreateWorld(IdleClients.ServerWorld(new RealClock()));
            world.TargetFrameRate = 50;
            world.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = 0, Settings = IdleClients.OneAddressServer });
            world.Boot((int)LevelIndex.Bootstrap);
            world.Step();
            using (world.Enter()) port = Grid.NetworkManager.Server.Port;
            serverReady.Set();

            while (!measuring.IsSet) world.Step();
            // First as the program runs (the engine's pacer holds 50 frames per second), then with the pacer off and
            // the frames spaced by sleeping, which leaves only the work of the frames.
            var paced = Measure(world, () => world.Step(), idleSeconds / 2, now);
            world.TargetFrameRate = 0;
            var work = Measure(world, () =>
            {
                double start = now();
                world.Step();
                IdleClients.Pace(start, now);
            }, idleSeconds / 2, now);
            // The counts are taken before the shutdown, while the clients' connections are still
            // open.
            using (world.Enter())
            {
                var server = Grid.NetworkManager.Server;
                figures = new Figures(server.Connections.Count, server.Connections.Count(c => c.HasLoadedMap), paced, work,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedAtBoot, world.Log.ErrorCount);
                Grid.NetworkManager.Shutdown();
            }
            done.Set();
        }) { Name = "server", IsBackground = true };
        serverThread.Start();
        serverReady.Wait();

        // Gives the bare sessions on this thread a world of their own to log into, apart from the
        // server's.
        using var clientWorld = new World().Enter();
        var clients = IdleClients.Connect(clientCount, port, now, out int connected, out double connectSeconds);

        // Set only after connecting has ended, which keeps that work out of both phases; it still
        // counts in the thread's total allocation.
        measuring.Set();
        while (!done.IsSet) IdleClients.Frame(clients, now);
        serverThread.Join();
        foreach (var client in clients) client.Shutdown();

        var process = Process.GetCurrentProcess();
        Console.WriteLine($"server idle: {connected} of {clientCount} clients connected and loaded the map in {connectSeconds:F2} s");
        Console.WriteLine($"server idle: the server world saw {figures.Connections} connections, {figures.MapsLoaded} with the map loaded; {figures.Errors} errors logged");
        Print("as the program runs", figures.Paced);
        Print("frames' work only", figures.Work);
        Console.WriteLine($"server idle: server thread allocated {figures.AllocatedInAll / 1024.0:F0} KiB in all, start and connects included");
        Console.WriteLine($"server idle: whole process (server and clients): working set {process.WorkingSet64 / (1024.0 * 1024):F1} MiB, " +
                          $"managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):F1} MiB");
    }

    /// <summary>
    /// Takes differences of running counters around the loop. It must run on the thread that steps
    /// the world, because the allocation counter is per thread. Time is checked only between
    /// frames, so the last frame may overrun; the phase therefore records the elapsed time, not the
    /// requested one.
    /// </summary>
    static Phase Measure(World world, Action frame, double seconds, Func<double> now)
    {
        double cpu = ThreadClock.CpuSeconds(), from = now();
        long allocated = GC.GetAllocatedBytesForCurrentThread(), frames = world.Time.Frame;
        while (now() - from < seconds) frame();
        return new Phase(now() - from, world.Time.Frame - frames, ThreadClock.CpuSeconds() - cpu, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>
    /// For example, 250 frames in 5 s with 0.05 s of CPU print as 50.0 per second, 50 ms and 1.00 %
    /// of one core. A phase without frames divides its bytes by 1 instead of 0.
    /// </summary>
    static void Print(string what, Phase p) =>
        Console.WriteLine($"server idle, {what}: {p.Seconds:F2} s, {p.Frames} frames ({p.Frames / p.Seconds:F1} per second); " +
                          $"server thread CPU {p.CpuSeconds * 1000:F0} ms ({p.CpuSeconds / p.Seconds * 100:F2} % of one core); " +
                          $"allocated {p.AllocatedBytes / 1024.0:F1} KiB ({p.AllocatedBytes / (double)Math.Max(1, p.Frames):F0} bytes per frame)");

    readonly record struct Phase(double Seconds, long Frames, double CpuSeconds, long AllocatedBytes);

    readonly record struct Figures(int Connections, int MapsLoaded, Phase Paced, Phase Work, long AllocatedInAll, int Errors);
}
