/*
 * Runs each stored file through damage and checks what the next opening reads, logs and leaves on
 * disk. Files with a previous copy share one table: a Case supplies the write and the read, Rows
 * pairs it with each kind of damage, and DamagedFile makes the damage and later checks the
 * set-aside bytes. The device id and the analytics file follow other rules, so they have tests of
 * their own. Stores are reopened on the data folder of one World, so counts travel between steps
 * through the disk, and log assertions read that World's log.
 */
using Kestra.Engine;
using Kestra.Tests;

namespace Kestra.Services.Tests.Storage;

/// <summary>
/// The embedded services' own files: damaged, they are set aside and their previous good copy is read; the device
/// id, written once, is made anew; the analytics file, only ever appended to, is kept as it is.
/// </summary>
public sealed class ServiceFilesTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>One file: its name, one write that counts one more, and the count read back (0 when starting fresh).</summary>
    public sealed record Case(string Name, Action<World> Write, Func<World, int> Read, byte[] WrongTypes)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the delegates and the byte
        /// array, so a test row is named by its file.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly LocalNotification Reminder = new() { Title = "t", Text = "x", FireTime = new DateTime(2030, 1, 1) };

    const string Achievement = "achievement_score";

    /// <summary>
    /// Each write and read opens a new instance, so a count can only come from the file. The last
    /// argument is valid JSON of the wrong shape, such as text where a number belongs.
    /// </summary>
    static readonly Case[] Files =
    [
        new(LocalFileDatabase.FileName,
            world =>
            {
                var db = new LocalFileDatabase(world.DataPath);
                db.SetRawJsonAsync("count", (Count(db) + 1).ToString()).Wait();
            },
            world => Count(new LocalFileDatabase(world.DataPath)),
            "[1,2,3]"u8.ToArray()),
        new(LocalNotifications.FileName,
            world => new LocalNotifications(world.DataPath).Send(Reminder, "0"),
            world => new LocalNotifications(world.DataPath).Scheduled.Count,
            "{\"LastId\":\"many\"}"u8.ToArray()),
        new(LocalGameServices.FileName,
            world => SignedIn(world).IncrementAchievement(Achievement, 1),
            world => new LocalGameServices(world).Achievements.GetValueOrDefault(Achievement).Steps,
            "{\"signedIn\":true,\"leaderboards\":{\"b\":\"many\"}}"u8.ToArray()),
    ];

    /// <summary>
    /// An absent key reads as the text "null" and counts as 0, so the first write stores 1.
    /// </summary>
    static int Count(LocalFileDatabase db) => db.GetJsonAsync("count").Result is var v && v != "null" ? int.Parse(v) : 0;

    /// <summary>The account as the last run left it, signed in when it was not.</summary>
    static LocalGameServices SignedIn(World world)
    {
        // The signed-in state is read from the file, so SignIn and the step after it run only on a
        // fresh start, for instance once both copies are lost.
        var services = new LocalGameServices(world);
        if (services.IsSignedIn) return services;
        services.SignIn();
        world.Step();
        return services;
    }

    public static TheoryData<Case, string> Rows()
    {
        // Three files times five kinds of damage give 15 rows.
        var rows = new TheoryData<Case, string>();
        foreach (var file in Files)
            foreach (var kind in DamagedFile.All)
                rows.Add(file, kind);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_damaged_file_is_set_aside_each_time_under_a_new_name_and_the_previous_copy_is_read(Case file, string kind)
    {
        string path = Path.Combine(_world.DataPath, file.Name);
        using var _ = _world.Enter();
        // Two writes are needed: the first leaves a count of 1, the second leaves 2 and keeps the
        // first as the previous copy.
        file.Write(_world);
        file.Write(_world);
        byte[] good = File.ReadAllBytes(path), previous = File.ReadAllBytes(path + SafeFile.PreviousSuffix);

        for (int time = 1; time <= 2; time++)
        {
            DamagedFile.Make(kind, path, good, file.WrongTypes);
            Assert.Equal(1, file.Read(_world));
            Assert.True(_world.Log.Contains($"it is kept as {path}.bad-{time}; the previous copy {path}.prev is loaded in its place.", LogLevel.Error), kind);
            // Counts on from the recovered 1 to 2, so the second round again damages a file that
            // has a good previous copy.
            file.Write(_world);
        }

        DamagedFile.AssertKept(kind, path + ".bad-1", good, file.WrongTypes);
        DamagedFile.AssertKept(kind, path + ".bad-2", good, file.WrongTypes);
        // Still the copy that counts 1: neither the damaged file nor the writes after it took its
        // place.
        Assert.Equal(previous, File.ReadAllBytes(path + SafeFile.PreviousSuffix));
        Assert.Equal(2, file.Read(_world));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_damaged_file_with_a_damaged_previous_copy_starts_fresh_and_keeps_both(Case file, string kind)
    {
        string path = Path.Combine(_world.DataPath, file.Name), previous = path + SafeFile.PreviousSuffix;
        using var _ = _world.Enter();
        file.Write(_world);
        file.Write(_world);
        // Cut to a third, while the truncated kind keeps half, so the two set-aside files can't be
        // mistaken for each other: 90 bytes would give 30 and 45.
        byte[] good = File.ReadAllBytes(path), cut = good[..(good.Length / 3)];
        DamagedFile.Make(kind, path, good, file.WrongTypes);
        File.WriteAllBytes(previous, cut);

        Assert.Equal(0, file.Read(_world));
        // Matched only up to the bracket, since the reason that follows depends on the damage.
        Assert.True(_world.Log.Contains($"it is kept as {path}.bad-1; its previous copy cannot be read either (", LogLevel.Error), kind);
        Assert.True(_world.Log.Contains($"it is kept as {previous}.bad-1; ", LogLevel.Error), kind);

        file.Write(_world);
        Assert.Equal(1, file.Read(_world));
        DamagedFile.AssertKept(kind, path + ".bad-1", good, file.WrongTypes);
        Assert.Equal(cut, File.ReadAllBytes(previous + ".bad-1"));
    }

    /// <summary>
    /// As long as 32 hex digits, but with characters such as 'n' and '-' that hex never holds.
    /// </summary>
    static readonly byte[] WrongId = "not-hex-not-hex-not-hex-not-hex!"u8.ToArray();

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void A_damaged_device_id_is_set_aside_each_time_and_the_new_id_kept_from_then_on(string kind)
    {
        // The id is written once, so it never has a previous copy to fall back on.
        string path = Path.Combine(_world.DataPath, LocalDevice.FileName);
        // Gathers every id handed out, so the second round's id must differ from both the first id
        // and the one made in round one.
        var ids = new List<string> { new LocalDevice(_world).UniqueIdentifier };
        byte[] good = File.ReadAllBytes(path);

        for (int time = 1; time <= 2; time++)
        {
            DamagedFile.Make(kind, path, good, WrongId);
            string made = new LocalDevice(_world).UniqueIdentifier;
            Assert.DoesNotContain(made, ids);
            // Another instance must read the same id back, which shows that the new id reached the
            // disk.
            Assert.Equal(made, new LocalDevice(_world).UniqueIdentifier);
            ids.Add(made);
            Assert.True(_world.Log.Contains($"it is kept as {path}.bad-{time}; there is no previous copy; a new id is made.", LogLevel.Error), kind);
        }

        DamagedFile.AssertKept(kind, path + ".bad-1", good, WrongId);
        DamagedFile.AssertKept(kind, path + ".bad-2", good, WrongId);
        // One error per round: reading the new id back logs none.
        Assert.Equal(2, _world.Log.ErrorCount);
    }

    [Fact]
    public void An_analytics_line_a_crash_cut_short_is_ended_before_the_next_event_and_skipped_when_read()
    {
        var analytics = new LocalAnalytics(_world.DataPath);
        analytics.LogEvent("Win", "Level", "Completed");
        // Half an event with no line end, as a crash during the append leaves it.
        File.AppendAllText(analytics.FilePath, "{\"time\":\"2030-01-01T00:00:00Z\",\"ev");

        new LocalAnalytics(_world.DataPath).LogEvent("Lose", "Level", "NotComplete");

        Assert.Equal([("Win", "Level", "Completed"), ("Lose", "Level", "NotComplete")], analytics.ReadAll());
        // Win, the cut piece and Lose: the piece stays in the file as a line of its own, though
        // ReadAll passes over it.
        Assert.Equal(3, File.ReadAllLines(analytics.FilePath).Length);
    }

    /// <summary>
    /// The folder is left out because this test compares file bytes; it has its own test below.
    /// </summary>
    public static TheoryData<string> DamagedContent => new(DamagedFile.All.Where(kind => kind != DamagedFile.Folder));

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void Damaged_analytics_content_is_kept_where_it_is_and_each_later_event_starts_a_line_of_its_own(string kind)
    {
        using var _ = _world.Enter();
        var analytics = new LocalAnalytics(_world.DataPath);
        analytics.LogEvent("Win", "Level", "Completed");
        // The good bytes are read before Make deletes the file, as arguments are evaluated first.
        // Every kind destroys the Win line, so Win is missing from the events read below.
        DamagedFile.Make(kind, analytics.FilePath, File.ReadAllBytes(analytics.FilePath), "{\"time\":1,\"event\":2,\"parameter\":3,\"value\":4}"u8.ToArray());
        byte[] damaged = File.ReadAllBytes(analytics.FilePath);

        new LocalAnalytics(_world.DataPath).LogEvent("Lose", "Level", "NotComplete");
        byte[] once = File.ReadAllBytes(analytics.FilePath);
        // Puts the same damage after a good line too, so the next event must again begin on a new
        // line.
        File.AppendAllBytes(analytics.FilePath, damaged);
        new LocalAnalytics(_world.DataPath).LogEvent("Draw", "Level", "Completed");

        Assert.Equal([("Lose", "Level", "NotComplete"), ("Draw", "Level", "Completed")], analytics.ReadAll());
        byte[] twice = File.ReadAllBytes(analytics.FilePath);
        Assert.Equal(damaged, once[..damaged.Length]);
        // Earlier bytes must be an untouched prefix; only what follows them may be new.
        Assert.Equal([.. once, .. damaged], twice[..(once.Length + damaged.Length)]);
        // Unlike the files that are set aside, damaged analytics content is passed over without a
        // log entry.
        Assert.Equal(0, _world.Log.Count);
    }

    [Fact]
    public void A_folder_in_place_of_the_analytics_file_is_set_aside_whole_each_time_and_events_go_to_a_new_file()
    {
        using var _ = _world.Enter();
        string path = Path.Combine(_world.DataPath, LocalAnalytics.FileName);

        for (int time = 1; time <= 2; time++)
        {
            if (File.Exists(path)) File.Delete(path);
            // The empty arrays are unused, since the folder kind writes no bytes.
            DamagedFile.Make(DamagedFile.Folder, path, [], []);
            var analytics = new LocalAnalytics(_world.DataPath);
            analytics.LogEvent("Win", "Level", "Completed");
            analytics.LogEvent("Lose", "Level", "NotComplete");

            Assert.Equal([("Win", "Level", "Completed"), ("Lose", "Level", "NotComplete")], analytics.ReadAll());
            Assert.True(_world.Log.Contains($"The analytics file {path} is a folder; it is kept as {path}.bad-{time} and events go to a new file.", LogLevel.Error));
        }

        DamagedFile.AssertKept(DamagedFile.Folder, path + ".bad-1", [], []);
        DamagedFile.AssertKept(DamagedFile.Folder, path + ".bad-2", [], []);
        // One entry per round, although each round logs two events: the second event finds a
        // proper file.
        Assert.Equal(2, _world.Log.Count);
    }
}
