/*
 * Runs the game's database client against a real DatabaseHost on loopback, once through a whole
 * client run and once in a bare world whose network can be cut. Each test starts the host, points
 * the client at the port it got, steps frames until the posts are through, and reads the stored
 * records back with the admin key. Game time is virtual while the server answers in real time, so
 * the StepUntil methods alternate between stepping frames and giving the thread back. Server and
 * client keep their files in separate subfolders of one temporary folder, which Dispose deletes.
 */
using System.Net;
using System.Text.Json;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Server;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.Menus;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Integration.Tests.Services;

/// <summary>The game's database client against the database the server program serves, on loopback.</summary>
public sealed class OnlineDatabaseTests : IDisposable
{
    const string AdminKey = "integration-admin-key-0123456789";

    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running in parallel don't collide; callers
    /// read the real one from db.Server.Port. The settings file with the admin key has to exist
    /// before the options are parsed and the host starts.
    /// </summary>
    async Task<DatabaseHost> StartDatabase()
    {
        var folder = Path.Combine(_data, "server");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"DbAdminKey\":\"{AdminKey}\"}}");
        var options = ServerOptions.Parse(["--db-port", "0", "--data", folder], out var error);
        Assert.Null(error);
        return (await DatabaseHost.StartAsync(options!, TextWriter.Null))!;
    }

    /// <summary>
    /// Reads the subtree at a path past the client under test. A path with nothing stored comes
    /// back as JSON null, not as an error, and callers rely on that. The document is not disposed,
    /// so the returned element stays readable.
    /// </summary>
    static async Task<JsonElement> AdminRead(DatabaseHost db, string path)
    {
        using var http = new HttpClient();
        var text = await http.GetStringAsync($"http://127.0.0.1:{db.Server.Port}/{path}.json?auth={AdminKey}");
        return JsonDocument.Parse(text).RootElement;
    }

    // The loopback server answers in real time on the thread pool, which a loaded machine (or this suite's own
    // parallel classes spinning frames) can be slow to give it. So frames are stepped in slices, the test's thread is
    // handed back between them, and only a real-time deadline far above a pass bounds a failure.
    static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The deadline is looked at only between slices, so this is how many frames may run before the
    /// next look.
    /// </summary>
    const int FramesPerSlice = 500;

    static async Task<bool> StepUntil(World world, Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < AnswerDeadline)
        {
            if (world.RunUntil(done, FramesPerSlice)) return true;
            await Task.Yield();
        }
        // One last look with no frames to spend, in case the condition came true just as the
        // deadline passed.
        return world.RunUntil(done, 0);
    }

    /// <summary>
    /// For conditions that need a request to the server themselves and so can't be handed to
    /// RunUntil. Awaiting the condition between slices takes the place of the yield, and a
    /// condition that already holds steps no frames.
    /// </summary>
    static async Task<bool> StepUntil(World world, Func<Task<bool>> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < AnswerDeadline)
        {
            if (await done()) return true;
            world.RunFrames(FramesPerSlice);
        }
        return await done();
    }

    [Fact]
    public async Task A_whole_offline_match_posts_its_score_and_the_record_is_online_while_the_game_runs()
    {
        await using var db = await StartDatabase();
        var clientData = Path.Combine(_data, "client");
        Directory.CreateDirectory(clientData);
        // The client learns the port from this file, so it must be written after the host has
        // started and before the options are parsed.
        File.WriteAllText(Path.Combine(clientData, "settings.json"), $"{{\"DatabaseUrl\":\"http://127.0.0.1:{db.Server.Port}/\"}}");
        var options = ClientOptions.Parse(["--data", clientData, "--seed", "3"], out var error);
        Assert.Null(error);
        var output = new StringWriter();
        var client = new ClientRun(options!, output, new VirtualClock());
        client.Start();
        // The game has the focus from its start: once its first posts are through, the record says it is online.
        UserDataHandle? handle = null;
        // The handle is null until the game has made it. The first one found is kept, and a null
        // fails the pattern, so stepping simply goes on.
        Assert.True(await StepUntil(client.World, () => (handle ??= UserDataHandle.Instance) is { RecordCreated: true, PostsInFlight: 0 }));
        string id = handle!.UserId;
        // Has to be read before the match is stepped to its end, because after Finish the same
        // field must be false.
        Assert.Equal(JsonValueKind.True, (await AdminRead(db, $"users/{id}/online")).ValueKind);
        while (client.Step()) { }
        Assert.Equal(0, client.Finish());

        var record = await AdminRead(db, "users/" + id);
        Assert.Equal(id, record.GetProperty("ID").GetString());
        Assert.Equal(JsonValueKind.False, record.GetProperty("online").ValueKind);
        var final = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"Final score: (\d+) - (\d+)");
        Assert.True(final.Success, output.ToString());
        // The record keeps the score as a string and holds only the first number: "Final score: 2
        // - 1" is stored as "2".
        Assert.Equal(final.Groups[1].Value, record.GetProperty("SingleMatchScore").GetString());
    }

    /// <summary>Passes requests through, or fails them as an unplugged network would.</summary>
    sealed class Unpluggable() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Volatile because the test flips it while requests may be sent from other threads.
        /// </summary>
        public volatile bool Down;

        /// <summary>
        /// Returns a failed task instead of throwing, so the error reaches the caller on await, as
        /// a real connection failure does.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            Down ? Task.FromException<HttpResponseMessage>(new HttpRequestException("The network is down.")) : base.SendAsync(request, cancel);
    }

    [Fact]
    public async Task Without_network_the_callbacks_still_run_and_the_record_is_created_once_it_is_back()
    {
        await using var db = await StartDatabase();
        var network = new Unpluggable { Down = true };
        using var world = GameContent.CreateWorld(new WorldOptions { DataPath = Path.Combine(_data, "device"), Clock = new VirtualClock(), Seed = 1 });
        // Registered before Boot, so that this database is in place when the first scene loads.
        // The network is already down by then, which makes the very first requests fail.
        world.Services.Register<IRealtimeDatabase>(new RestRealtimeDatabase(new Uri($"http://127.0.0.1:{db.Server.Port}/"), TimeSpan.FromSeconds(5), network));
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();

        UserDataHandle handle;
        using (world.Enter()) handle = UserDataHandle.Instance!;
        int callbacks = 0;
        using (world.Enter()) handle.AddnewScoreSingle("7", () => callbacks++);
        // The callback must run once even though the post failed; the next two checks show that
        // nothing was created on either side.
        Assert.True(await StepUntil(world, () => callbacks == 1));
        Assert.False(handle.RecordCreated);
        Assert.Equal(JsonValueKind.Null, (await AdminRead(db, "users")).ValueKind);

        network.Down = false;
        Assert.True(await StepUntil(world, () => handle.RecordCreated && handle.PostsInFlight == 0));
        // The creation went through whole, and the score posted while offline followed it.
        Assert.True(await StepUntil(world, async () => (await AdminRead(db, $"users/{handle.UserId}/SingleMatchScore")).ValueKind == JsonValueKind.String));
        var record = await AdminRead(db, "users/" + handle.UserId);
        Assert.Equal("7", record.GetProperty("SingleMatchScore").GetString());
        Assert.Equal(handle.UserId, record.GetProperty("ID").GetString());
    }
}
