/*
 * Starts a database server on loopback over a temporary folder and measures it through the game's
 * REST client. RunAsync creates one record per installation first, because the PATCH and GET
 * rounds then go to those same records, and Report prints each round's rate. GameThreadCost comes
 * last, against the same server, and drives the game's own UserDataHandle from a stepped world to
 * see what a post costs the calling thread.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kestra.Engine;
using Kestra.Server;
using Kestra.Services;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Bench;

/// <summary>
/// The online database end to end on loopback: installations create their records, then post score updates
/// through the game's REST client, one at a time and many in flight; and what one post costs the game's thread.
/// </summary>
public sealed class DatabaseBench : IBench
{
    public string Name => "database";
    public string Description => "online database server: create, PATCH and GET rates and latency; game-thread cost of a post";

    public void Run(string[] args)
    {
        int installations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int posts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        // IBench.Run is synchronous, so the thread blocks here until the rounds are over, and a
        // failure surfaces as its own exception rather than an AggregateException.
        RunAsync(installations, posts).GetAwaiter().GetResult();
    }

    static async Task RunAsync(int installations, int posts)
    {
        string folder = Directory.CreateTempSubdirectory("kestra-bench-db-").FullName;
        try
        {
            // Every installation comes from one loopback address here, so its quotas are lifted; the limiter still runs.
            var unlimited = new DatabaseLimits
            {
                MaxConnectionsPerAddress = 4096, RequestsPerSecondPerAddress = 1e9, RequestBurstPerAddress = int.MaxValue, CreatesPerMinutePerAddress = int.MaxValue,
            };
            // Port 0 lets the system pick a free port, which is read back from server.Port. Being
            // declared inside the try, the server is disposed before the finally block deletes its
            // folder.
            await using var server = await DatabaseServer.StartAsync(folder, 0, null, TextWriter.Null, IPAddress.Loopback, unlimited);
            var endpoint = new Uri($"http://127.0.0.1:{server.Port}/");
            var clients = new RestRealtimeDatabase[installations];
            var ids = new string[installations];
            for (int i = 0; i < installations; i++)
            {
                ids[i] = UserIdentity.NewId();
                // Each client keeps its own secret for its own id, so client i must be used with
                // ids[i] in all the rounds below.
                clients[i] = new RestRealtimeDatabase(endpoint) { Auth = UserIdentity.NewSecret() };
            }

            var watch = Stopwatch.StartNew();
            for (int i = 0; i < installations; i++)
                await clients[i].SetRawJsonAsync("users/" + ids[i], new UserInfo(ids[i], "", "0", "0", false, "h").ToJson());
            Report("create, one at a time", installations, watch.Elapsed, null);

            var latencies = new double[posts];
            watch.Restart();
            for (int p = 0; p < posts; p++)
            {
                long start = Stopwatch.GetTimestamp();
                // Posts go round the installations in turn: with 200 of them, post 205 goes to
                // number 5, and 2000 posts give each record ten.
                int i = p % installations;
                await clients[i].UpdateChildrenAsync("users/" + ids[i], new Dictionary<string, object?> { ["SingleMatchScore"] = p.ToString(CultureInfo.InvariantCulture) });
                latencies[p] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Report("PATCH, one at a time", posts, watch.Elapsed, latencies);

            watch.Restart();
            const int inFlight = 32;
            var tasks = new List<Task>(inFlight);
            for (int p = 0; p < posts; p++)
            {
                int i = p % installations;
                tasks.Add(clients[i].UpdateChildrenAsync("users/" + ids[i], new Dictionary<string, object?> { ["online"] = true }));
                // Works in batches: the next 32 start only when the slowest of the last 32 has
                // finished, so the number in flight falls towards zero at the end of each batch.
                if (tasks.Count == inFlight) { await Task.WhenAll(tasks); tasks.Clear(); }
            }
            // Waits for the last, partly filled batch: 2000 posts make 62 full batches and leave
            // 16 here.
            await Task.WhenAll(tasks);
            Report($"PATCH, {inFlight} in flight", posts, watch.Elapsed, null);

            watch.Restart();
            for (int p = 0; p < posts; p++)
            {
                int i = p % installations;
                long start = Stopwatch.GetTimestamp();
                await clients[i].GetJsonAsync("users/" + ids[i]);
                // Reuses the array of the PATCH round, whose latencies have already been reported.
                latencies[p] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Report("GET of a record, one at a time", posts, watch.Elapsed, latencies);

            foreach (var c in clients) c.Dispose();
            GameThreadCost(endpoint);
            Console.WriteLine($"database file: {new FileInfo(server.DatabaseFile).Length / 1024} KiB for {installations} records");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>What starting one post and polling it to the end costs the game's thread, in time and bytes.</summary>
    static void GameThreadCost(Uri endpoint)
    {
        string data = Directory.CreateTempSubdirectory("kestra-bench-dbc-").FullName;
        try
        {
            using var world = new World(new WorldOptions { DataPath = data, Clock = new VirtualClock() });
            using var db = new RestRealtimeDatabase(endpoint);
            // Registered before the UserDataHandle is added, so the component finds this database
            // in the world's services.
            world.Services.Register<IRealtimeDatabase>(db);
            using var _ = world.Enter();
            var handle = new SceneObject("UserDataHandle").AddComponent<UserDataHandle>();
            // The record has to exist before the posts are timed. Frames on the virtual clock do
            // not wait for real time while the request does, hence the large limit.
            world.RunUntil(() => handle.RecordCreated, 1_000_000);
            const int posts = 200;
            long callTicks = 0, callBytes = 0, frames = 0;
            for (int p = 0; p < posts; p++)
            {
                int done = 0;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                // Only the call itself is timed; formatting the score and creating the callback
                // delegate fall inside the measurement.
                handle.AddnewScoreSingle(p.ToString(CultureInfo.InvariantCulture), () => done++);
                callTicks += Stopwatch.GetTimestamp() - start;
                callBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                // Steps until the callback has run, so one post is under way at a time and these
                // frames stay out of the call's time and bytes.
                while (done == 0) { world.Step(); frames++; }
            }
            // Stopwatch ticks become microseconds through the timer's frequency: 20,000 ticks at
            // 10,000,000 a second are 2000 us, or 10 us for each of 200 posts.
            Console.WriteLine($"starting a post on the game thread: {callTicks * 1e6 / Stopwatch.Frequency / posts:F1} us and {callBytes / posts} bytes; " +
                              $"it then ran {frames / (double)posts:F0} frames (as fast as they go) before its callback, never waiting on the request");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    static void Report(string what, int count, TimeSpan elapsed, double[]? latencies)
    {
        string line = $"{what}: {count} in {elapsed.TotalSeconds:F2} s, {count / elapsed.TotalSeconds:F0}/s";
        if (latencies is not null)
        {
            // Sorts a copy, leaving the caller's array in order. The percentiles are picked by
            // index without interpolation: of 2000 samples, p50 is element 1000 and p99 element
            // 1980.
            var sorted = latencies.Take(count).Order().ToArray();
            line += $", latency p50 {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms";
        }
        Console.WriteLine(line);
    }
}
