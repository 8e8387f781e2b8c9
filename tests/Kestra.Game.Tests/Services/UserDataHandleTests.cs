/*
 * Tests how UserDataHandle makes and keeps a player's id, creates the online record and posts
 * scores and presence to it. Posts wait until the record exists; each then sends its own field and
 * reports through its callback whether the server confirmed it. Tests of the normal path use the
 * file database in the world's folder, while two fake databases hold creation back or fail each
 * write. A fake has to be registered before Boot, because the handle starts creating the record
 * from there.
 */
using System.Text.Json;
using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Services;
using Kestra.Game.GUI;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Services;

public sealed class UserDataHandleTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The request is started inside the world, where PlatformServices can be resolved, and its
    /// result is awaited by blocking. That works because the local file database answers at once.
    /// </summary>
    static JsonElement Node(ServicesWorld w, string path) =>
        JsonDocument.Parse(w.In(() => PlatformServices.Database.GetJsonAsync(path)).Result).RootElement;

    [Fact]
    public void The_first_run_makes_a_valid_id_and_creates_the_record_and_a_second_run_keeps_both()
    {
        string id;
        using (var first = new ServicesWorld(_folder))
        {
            first.Boot();
            var handle = first.In(() => UserDataHandle.Instance!);
            first.RunUntil(() => handle.RecordCreated);
            id = first.In(() => Prefs.GetString("User_ID"));
            Assert.True(UserIdentity.IsValidId(id));
            // The id is twelve pairs of a letter from a to y and a digit from 0 to 8, 24
            // characters in all.
            Assert.Matches("^([a-y][0-8]){12}$", id);

            var record = Node(first, "users/" + id);
            // The comparison covers order as well as names, so adding, renaming or moving a field
            // of the record breaks it.
            Assert.Equal(["ID", "name", "SingleMatchScore", "CampingMatchScore", "online", "Devies_ID"], record.EnumerateObject().Select(p => p.Name));
            Assert.Equal(id, record.GetProperty("ID").GetString());
            // Made while the game has the focus, the record is online once the first posts have gone.
            first.World.RunFrames(3);
            first.RunUntil(() => handle.PostsInFlight == 0);
            Assert.True(Node(first, $"users/{id}/online").GetBoolean());
            // Created, it has nothing to do a frame: off the frame lists while its posts go on.
            Assert.True(handle.IsAsleep);
            // The device identifier never leaves in the clear.
            string device = first.Device.UniqueIdentifier;
            Assert.NotEqual(device, record.GetProperty("Devies_ID").GetString());
            Assert.DoesNotContain(device, File.ReadAllText(Path.Combine(first.DataPath, LocalFileDatabase.FileName)));
        }
        // A second world on the same folder is a second launch: it must find the stored id and
        // count the record as created without making a new one.
        using (var second = new ServicesWorld(_folder))
        {
            second.Boot();
            second.World.RunFrames(3);
            Assert.Equal(id, second.In(() => Prefs.GetString("User_ID")));
            Assert.True(second.In(() => UserDataHandle.Instance!.RecordCreated));
            // Losing focus posts online as false and regaining it posts true. Each read waits
            // until no post is in flight, or it could see the previous value.
            second.In(() => second.World.SetFocus(false));
            second.RunUntil(() => second.In(() => UserDataHandle.Instance!.PostsInFlight) == 0);
            Assert.False(Node(second, $"users/{id}/online").GetBoolean());
            second.In(() => second.World.SetFocus(true));
            second.RunUntil(() => second.In(() => UserDataHandle.Instance!.PostsInFlight) == 0);
            Assert.True(Node(second, $"users/{id}/online").GetBoolean());
        }
    }

    [Fact]
    public void Score_posts_change_only_their_field_and_run_their_callback()
    {
        using var w = new ServicesWorld(_folder);
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        int called = 0;
        // Both posts are made right after the boot, possibly before the record exists; the
        // callbacks run once they are through. The unchanged ID shows that a post updates a single
        // field and does not overwrite the record.
        w.In(() => handle.AddnewScoreSingle("42", () => called++));
        w.In(() => handle.AddNewScoreCampaign("3", () => called++));
        w.RunUntil(() => called == 2);
        var record = Node(w, "users/" + handle.UserId);
        Assert.Equal("42", record.GetProperty("SingleMatchScore").GetString());
        Assert.Equal("3", record.GetProperty("CampingMatchScore").GetString());
        Assert.Equal(handle.UserId, record.GetProperty("ID").GetString());
    }

    /// <summary>A database whose record creation waits for a go-ahead and whose updates are written down as sent.</summary>
    sealed class HeldCreationDatabase : IRealtimeDatabase
    {
        /// <summary>
        /// Completing this is the go-ahead: SetRawJsonAsync hands out its task, so the record
        /// counts as uncreated until the test calls SetResult.
        /// </summary>
        public readonly TaskCompletionSource Created = new();
        public readonly List<string> Sent = [];
        public string? Auth { get; set; }

        public Task SetRawJsonAsync(string path, string json, CancellationToken cancel = default) => Created.Task;

        public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken cancel = default)
        {
            // Keys are sorted so that an update with several children always gives the same text.
            Sent.Add(string.Join(",", children.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key}={c.Value}")));
            return Task.CompletedTask;
        }

        public Task<string> GetJsonAsync(string path, CancellationToken cancel = default) => Task.FromResult("null");
    }

    [Fact]
    public void Posts_waiting_together_for_the_record_each_send_their_own_value_and_later_posts_go_as_the_first_did()
    {
        using var w = new ServicesWorld(_folder);
        var db = new HeldCreationDatabase();
        w.World.Services.Register<IRealtimeDatabase>(db);
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        var told = new List<string>();
        w.In(() =>
        {
            // The callbacks come in three shapes: with the outcome, with the outcome and the
            // posted value, and with nothing. The scores 5, 6 and 4 are out of order on purpose,
            // to show that waiting posts are neither merged nor reduced to the highest.
            handle.AddnewScoreSingle("5", ok => told.Add("5:" + ok));
            handle.AddnewScoreSingle("6", ok => told.Add("6:" + ok));
            handle.AddnewScoreSingle("4", (ok, posted) => told.Add(posted + ":" + ok + " with its value"));
            handle.AddNewScoreCampaign("2", () => told.Add("2"));
        });
        w.World.RunFrames(5);
        // Five frames have passed and nothing was sent, so the posts really do wait for the
        // creation.
        Assert.Empty(db.Sent);

        db.Created.SetResult();
        w.RunUntil(() => told.Count == 4 && handle.PostsInFlight == 0);
        for (int score = 7; score <= 9; score++)
        {
            // A for loop shares one variable between its iterations, so the callback captures a
            // copy and reports its own score however late it runs.
            int s = score;
            w.In(() => handle.AddnewScoreSingle(s.ToString(System.Globalization.CultureInfo.InvariantCulture), ok => told.Add(s + ":" + ok)));
            w.RunUntil(() => handle.PostsInFlight == 0);
        }

        Assert.Equal(["5:True", "6:True", "4:True with its value", "2", "7:True", "8:True", "9:True"], told);
        // The four waiting posts leave in the order they were made, followed by the online flag,
        // and the later scores come after that. Updates whose first sorted key is ID are left out
        // of the comparison.
        Assert.Equal(["SingleMatchScore=5", "SingleMatchScore=6", "SingleMatchScore=4", "CampingMatchScore=2", "online=True", "SingleMatchScore=7", "SingleMatchScore=8", "SingleMatchScore=9"],
            db.Sent.Where(sent => !sent.StartsWith("ID=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each value breaks the id rule differently: the first holds path characters, the second has
    /// the right length but uses z and 9, which lie outside the allowed ranges, and the third has
    /// valid pairs but only two of them.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("z9z9z9z9z9z9z9z9z9z9z9z9")]
    [InlineData("a0a0")]
    public void A_malformed_stored_id_never_reaches_a_path_and_is_replaced(string stored)
    {
        using var w = new ServicesWorld(_folder);
        // Stored before the boot so that the handle meets the bad id on its first read.
        w.In(() => { Prefs.SetString("User_ID", stored); Prefs.Save(); });
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        w.RunUntil(() => handle.RecordCreated);
        Assert.True(UserIdentity.IsValidId(handle.UserId));
        Assert.NotEqual(stored, handle.UserId);
        Assert.Contains(w.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("malformed"));
    }

    /// <summary>A database whose every request fails with one status (0: no answer).</summary>
    sealed class FailingDatabase(int status) : IRealtimeDatabase
    {
        /// <summary>
        /// Creation attempts and updates are counted apart, which lets a test tell a retried
        /// creation from a post sent without a record.
        /// </summary>
        public int Creates, Updates;
        public string? Auth { get; set; }

        public Task SetRawJsonAsync(string path, string json, CancellationToken cancel = default)
        {
            Creates++;
            return Task.FromException(new DatabaseException(status, $"refused with {status}"));
        }

        public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken cancel = default)
        {
            Updates++;
            return Task.FromException(new DatabaseException(status, $"refused with {status}"));
        }

        public Task<string> GetJsonAsync(string path, CancellationToken cancel = default) => Task.FromResult("null");
    }

    /// <summary>
    /// Statuses 400 and 401 are final, since the same request would be refused again. No answer
    /// (0), 503 and 429 may pass, so creation is retried.
    /// </summary>
    [Theory]
    [InlineData(401, false)]
    [InlineData(400, false)]
    [InlineData(0, true)]
    [InlineData(503, true)]
    [InlineData(429, true)]
    public void A_refused_create_is_said_once_and_given_up_while_a_failed_one_is_tried_again(int status, bool triedAgain)
    {
        using var w = new ServicesWorld(_folder);
        var db = new FailingDatabase(status);
        w.World.Services.Register<IRealtimeDatabase>(db);
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        var told = new List<bool>();
        w.In(() => handle.AddnewScoreSingle("5", told.Add));
        // The waiting score is told false after the first failed creation, whether or not another
        // attempt will follow.
        w.RunUntil(() => told.Count == 1);

        // Well past the first retries (5 s, then 10 s more).
        w.World.RunFrames(50 * 20);
        Assert.Equal([false], told);
        Assert.Equal(!triedAgain, handle.Refused);
        Assert.Equal(triedAgain, db.Creates > 1);
        // Waiting to try again keeps it on the frame; given up, it leaves it.
        Assert.Equal(!triedAgain, handle.IsAsleep);
        // With no record there is nothing to update, so the score must not have been sent in
        // either case.
        Assert.Equal(0, db.Updates);
        // The refusal is logged once when creation is given up and not at all while it is retried.
        // It must stay below error level, as the error count at the end has to be 0.
        var refusals = w.World.Log.Entries.Where(e => e.Text.Contains("refused to create")).ToList();
        Assert.Equal(triedAgain ? 0 : 1, refusals.Count);
        if (!triedAgain)
        {
            Assert.Contains($"refused with {status}", refusals[0].Text);
            // Playing on offline: later posts end at once, told they were not confirmed, and send nothing.
            w.In(() => handle.Setenable(true, () => told.Add(false)));
            w.RunUntil(() => told.Count == 2 && handle.PostsInFlight == 0);
            // Still one creation and no updates, so the later post neither revived the creation
            // nor reached the database.
            Assert.Equal((1, 0), (db.Creates, db.Updates));
        }
        Assert.Equal(0, w.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_score_is_said_to_be_posted_only_once_the_server_confirmed_it(bool serverUp)
    {
        using var w = new ServicesWorld(_folder);
        // Status 0 stands for a server that never answers; otherwise the world's own file database
        // confirms the post.
        if (!serverUp) w.World.Services.Register<IRealtimeDatabase>(new FailingDatabase(0));
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        w.World.RunFrames(3);
        w.In(() => ScreenServiceHooks.PostSingleScore("4"));
        // The count returns to zero in both cases, because a post that cannot be confirmed also
        // ends. The log line is therefore what tells success from failure.
        w.RunUntil(() => handle.PostsInFlight == 0);
        Assert.Equal(serverUp, w.World.Log.Entries.Any(e => e.Text.Contains("Single-match score 4 posted.")));
        if (serverUp) Assert.Equal("4", Node(w, $"users/{handle.UserId}/SingleMatchScore").GetString());
    }
}
