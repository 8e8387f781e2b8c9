using Kestra.Engine;
using Kestra.Tests;

namespace Kestra.Services.Tests.Storage;

/// <summary>The embedded services' own files: damaged, they are set aside and their previous good copy is read.</summary>
public sealed class ServiceFilesTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>One file: its name, one write that counts one more, and the count read back (0 when starting fresh).</summary>
    public sealed record Case(string Name, Action<string> Write, Func<string, int> Read, byte[] WrongTypes)
    {
        public override string ToString() => Name;
    }

    static readonly LocalNotification Reminder = new() { Title = "t", Text = "x", FireTime = new DateTime(2030, 1, 1) };

    static readonly Case[] Files =
    [
        new(LocalFileDatabase.FileName,
            folder =>
            {
                var db = new LocalFileDatabase(folder);
                db.SetRawJsonAsync("count", (Count(db) + 1).ToString()).Wait();
            },
            folder => Count(new LocalFileDatabase(folder)),
            "[1,2,3]"u8.ToArray()),
        new(LocalNotifications.FileName,
            folder => new LocalNotifications(folder).Send(Reminder, "0"),
            folder => new LocalNotifications(folder).Scheduled.Count,
            "{\"LastId\":\"many\"}"u8.ToArray()),
    ];

    static int Count(LocalFileDatabase db) => db.GetJsonAsync("count").Result is var v && v != "null" ? int.Parse(v) : 0;

    public static TheoryData<Case, string> Rows()
    {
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
        string path = Path.Combine(_folder.Path, file.Name);
        using var _ = _world.Enter();
        file.Write(_folder.Path);
        file.Write(_folder.Path);
        byte[] good = File.ReadAllBytes(path), previous = File.ReadAllBytes(path + SafeFile.PreviousSuffix);

        for (int time = 1; time <= 2; time++)
        {
            DamagedFile.Make(kind, path, good, file.WrongTypes);
            Assert.Equal(1, file.Read(_folder.Path));
            Assert.True(_world.Log.Contains($"it is kept as {path}.bad-{time}; the previous copy {path}.prev is loaded in its place.", LogLevel.Error), kind);
            file.Write(_folder.Path);
        }

        DamagedFile.AssertKept(kind, path + ".bad-1", good, file.WrongTypes);
        DamagedFile.AssertKept(kind, path + ".bad-2", good, file.WrongTypes);
        Assert.Equal(previous, File.ReadAllBytes(path + SafeFile.PreviousSuffix));
        Assert.Equal(2, file.Read(_folder.Path));
    }

    [Fact]
    public void An_analytics_line_a_crash_cut_short_is_ended_before_the_next_event_and_skipped_when_read()
    {
        var analytics = new LocalAnalytics(_folder.Path);
        analytics.LogEvent("Win", "Level", "Completed");
        File.AppendAllText(analytics.FilePath, "{\"time\":\"2030-01-01T00:00:00Z\",\"ev");

        new LocalAnalytics(_folder.Path).LogEvent("Lose", "Level", "NotComplete");

        Assert.Equal([("Win", "Level", "Completed"), ("Lose", "Level", "NotComplete")], analytics.ReadAll());
        Assert.Equal(3, File.ReadAllLines(analytics.FilePath).Length);
    }

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void A_damaged_device_id_is_set_aside_and_a_new_id_kept_from_then_on(string kind)
    {
        string path = Path.Combine(_world.DataPath, LocalDevice.FileName);
        string first = new LocalDevice(_world).UniqueIdentifier;
        byte[] good = File.ReadAllBytes(path);

        DamagedFile.Make(kind, path, good, "not-hex-not-hex-not-hex-not-hex!"u8.ToArray());
        string made = new LocalDevice(_world).UniqueIdentifier;

        Assert.NotEqual(first, made);
        Assert.Equal(made, new LocalDevice(_world).UniqueIdentifier);
        DamagedFile.AssertKept(kind, path + ".bad-1", good, "not-hex-not-hex-not-hex-not-hex!"u8.ToArray());
        Assert.True(_world.Log.Contains($"The device id file {path} cannot be read (", LogLevel.Error));
    }
}
