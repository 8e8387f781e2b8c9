/*
 * Steps one server world and two client worlds per match in lockstep on a single thread. In each
 * round the clients that are not done prepare their frame, the server steps under measurement, and
 * then the clients step. Only rounds in which every match is under way enter the figures, so
 * pairing, loading and the tail after the first match ends are left out. The worlds are disposed
 * after the results are printed.
 */
using System.Diagnostics;
using System.Globalization;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Bench;

/// <summary>
/// Whole online matches as the programs play them: one match server world and 2 × N client worlds running the
/// client program's online run, in one process over loopback UDP on virtual clocks. Reports the server world's
/// time and allocation per frame while the matches are under way (the clients' frames are not counted).
/// </summary>
public sealed class OnlineMatchBench : IBench
{
    public string Name => "online-match";
    public string Description => "server frame time and allocation during whole online matches [matches]";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        var server = GameContent.CreateWorld(IdleClients.ServerWorld(new VirtualClock()));
        server.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = 0 });
        server.Boot((int)LevelIndex.Bootstrap);
        server.Step();
        int port;
        // The server was given port 0, so the port the clients need is read back, with the
        // server's world entered for the lookup.
        using (server.Enter()) port = Grid.NetworkManager.Server.Port;

        var clients = new List<(World World, OnlineMatchRun Run)>();
        for (int i = 0; i < 2 * matches; i++)
        {
            var world = GameContent.CreateWorld(new WorldOptions { Name = "client " + i, Clock = new VirtualClock(), Seed = i + 1 });
            var run = new OnlineMatchRun(world, new ClientOptions { Seed = i + 1, ServerHost = "127.0.0.1", ServerPort = port }, TextWriter.Null);
            world.Boot(0);
            clients.Add((world, run));
        }

        long steadyBytes = 0, steadyFrames = 0, quiet = 0;
        var times = new List<double>();
        var watch = new Stopwatch();
        // At most 10000 rounds, so a match that never finishes cannot hang the bench. With zero
        // matches the client list is empty, All is true, and the loop never starts.
        for (int frame = 0; frame < 200 * 50 && !clients.All(c => c.Run.Done); frame++)
        {
            foreach (var c in clients) if (!c.Run.Done) c.Run.BeforeFrame();
            bool playing;
            using (server.Enter()) playing = Grid.GameManager.RunningGames.Count == matches && Grid.GameManager.RunningGames.All(g => g.GameStartTime >= 0);
            // Sampled after the check above and read again before the list grows, so the bench's
            // own work stays out of the server's bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            server.Step();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (playing)
            {
                steadyBytes += bytes;
                steadyFrames++;
                if (bytes == 0) quiet++;
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            foreach (var c in clients) c.World.Step();
        }
        times.Sort();
        // Picks from the sorted times by rank: with 1000 samples, 0.99 gives index 990. The Min
        // keeps a p of 1 inside the list.
        double Pct(double p) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(p * times.Count))];
        Console.WriteLine($"{matches} online matches: server frame median {Pct(0.5):0.000} ms, 99th percentile {Pct(0.99):0.000} ms over {steadyFrames} frames of play; "
            + $"{(double)steadyBytes / Math.Max(1, steadyFrames):0.#} bytes per frame, {100.0 * quiet / Math.Max(1, steadyFrames):0.#} % of frames allocate nothing");
        foreach (var c in clients) c.World.Dispose();
        server.Dispose();
    }
}
