/*
 * Runs the client program inside the test process against a data folder of its own, and judges it
 * by exit code, printed lines and the files left behind. Run takes a client from start to finish
 * in one call, for refusals and short runs. Tests that must act in the middle build one with
 * Client and drive it themselves: Start, then Step until it returns false, then Finish for the
 * exit code. Saved profiles are read back afterwards in a fresh World, which has to be entered
 * before SaveStateFile.Load.
 */
using Kestra.Client;
using Kestra.Engine;
using Kestra.Tests;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using Kestra.Game.Settings;

namespace Kestra.Integration.Tests.Programs;

/// <summary>The game program starts or refuses plainly, holds its data folder alone, and stops as time-up would.</summary>
public sealed class ClientStartUpTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("kestra-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only the folder above it exists at first. A test may put a file here, create the folder, or
    /// leave that to the program.
    /// </summary>
    string Data => Path.Combine(_root, "data");

    /// <summary>
    /// Options that do not parse fail the test here, so an exit code seen later comes from the run
    /// itself. The virtual clock lets a whole match pass without waiting for it.
    /// </summary>
    static ClientRun Client(string data, StringWriter printed, params string[] args)
    {
        var options = ClientOptions.Parse([.. args, "--data", data], out var error);
        Assert.Null(error);
        return new ClientRun(options!, printed, new VirtualClock());
    }

    static (int Code, string Printed) Run(string data, params string[] args)
    {
        var printed = new StringWriter();
        int code = Client(data, printed, args).Run(CancellationToken.None);
        return (code, printed.ToString());
    }

    /// <summary>Every file of a folder but its lock with its bytes, to show nothing in it changed.</summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
            .ToDictionary(f => f, File.ReadAllBytes);

    [Theory]
    [InlineData("a file where the folder should be", "", "a file is in its place")]
    [InlineData("a file where a parent folder should be", "sub", "is a file, not a folder")]
    public void A_data_folder_that_cannot_be_used_is_one_line_and_exit_2(string name, string below, string reason)
    {
        File.WriteAllText(Data, name);
        // With nothing below, the folder asked for is the file itself; with "sub", the file stands
        // where its parent should be.
        string folder = below.Length == 0 ? Data : Path.Combine(Data, below);

        var (code, printed) = Run(folder, "--seconds", "1");

        Assert.Equal(2, code);
        // A reason that starts with "is" needs its subject, the path of the blocking file. For
        // "sub" the line ends "data/sub cannot be used: ", then the path of data, then "is a file,
        // not a folder". The other reason is used as it stands.
        Assert.Equal([$"kestra: the data folder {folder} cannot be used: " + (reason.StartsWith("is") ? $"{Data} {reason}" : reason)], Lines(printed));
    }

    [Theory]
    [InlineData(DamagedFile.Garbage, "cannot be read: ")]
    [InlineData(DamagedFile.Empty, "cannot be read: ")]
    [InlineData(DamagedFile.Truncated, "cannot be read: ")]
    [InlineData(DamagedFile.WrongTypes, "cannot be read: it does not hold a JSON object")]
    [InlineData(DamagedFile.Folder, "cannot be read: a folder is in its place")]
    public void A_settings_file_that_cannot_be_read_is_one_line_naming_it_and_exit_2_each_time_and_is_left_as_it_is(string kind, string reason)
    {
        // The game only reads its settings: the file is neither set aside nor replaced by a default one.
        string settings = Path.Combine(Data, GameSettings.FileName);
        // The wrong types are well-formed JSON, but an array where an object is needed, so that
        // case gets past the parser and is refused for its shape.
        byte[] good = """{ "Ads.Fill": true }"""u8.ToArray(), wrongTypes = "[1, 2]"u8.ToArray();
        Directory.CreateDirectory(Data);
        DamagedFile.Make(kind, settings, good, wrongTypes);

        // The second run shows that the first did not mend, move or replace the file: the same
        // refusal must come again.
        for (int time = 1; time <= 2; time++)
        {
            var (code, printed) = Run(Data, "--seconds", "1");

            Assert.Equal(2, code);
            var line = Assert.Single(Lines(printed));
            Assert.StartsWith($"kestra: the settings file {settings} {reason}", line);
        }
        DamagedFile.AssertKept(kind, settings, good, wrongTypes);
        // Apart from the lock, the settings file must be alone in the folder, so a refused start
        // has written no profile or other file there.
        Assert.Equal([GameSettings.FileName], Directory.EnumerateFileSystemEntries(Data).Select(Path.GetFileName).Where(n => n != DataFolderLock.FileName));
    }

    [Fact]
    public void A_setting_of_the_wrong_kind_or_range_is_named_and_its_default_used()
    {
        Directory.CreateDirectory(Data);
        // One fault of each sort, and a good value last. The quoted "500" is read as the number
        // 500 and refused only for its range, while the number 5 does not pass for a true or
        // false. DevelopmentBuild is valid and must draw no warning.
        File.WriteAllText(Path.Combine(Data, GameSettings.FileName), """{ "Ads.Fill": 5, "DatabaseTimeoutSeconds": "500", "StorePageLink": ["x"], "DevelopmentBuild": false }""");

        var (code, printed) = Run(Data, "--seconds", "1");

        Assert.Equal(0, code);
        string path = Path.Combine(Data, GameSettings.FileName);
        Assert.Contains($"[Warning] The setting \"Ads.Fill\" in {path} is \"5\", not true or false; its default \"true\" is used.", printed);
        Assert.Contains($"[Warning] The setting \"DatabaseTimeoutSeconds\" in {path} is 500, outside (0, 120]; its default \"10\" is used.", printed);
        Assert.Contains($"[Warning] The setting \"StorePageLink\" in {path} is array [\"x\"], not a text; its default \"\" is used.", printed);
        Assert.DoesNotContain("DevelopmentBuild", printed);
        // Bad settings are warnings: the run still exits 0 and counts no errors.
        Assert.Contains("0 errors logged", printed);
    }

    [Fact]
    public void Three_clients_on_one_data_folder_the_second_and_third_refuse_and_leave_the_first_s_files_alone()
    {
        var firstPrinted = new StringWriter();
        // Stepped by hand, so that it stays alive and keeps its folder while the others try to
        // start.
        var first = Client(Data, firstPrinted, "--seed", "3");
        Assert.True(first.Start());
        for (int i = 0; i < 400; i++) first.Step();
        // Its preferences may still be on their way to disk: read the folder once they have landed.
        first.World.Writes.Settle(null);
        var before = Snapshot(Data);

        // The third try matters because a refused client must not free the first one's lock on its
        // way out.
        foreach (var _ in new[] { "second", "third" })
        {
            var (code, printed) = Run(Data, "--seed", "4");
            Assert.Equal(2, code);
            Assert.Equal([$"kestra: the data folder {Data} is in use by another running kestra; one data folder serves one client at a time"], Lines(printed));
        }
        // Compares file names and contents, so even a rewritten preference would be noticed.
        Assert.Equal(before, Snapshot(Data));

        while (first.Step()) { }
        Assert.Equal(0, first.Finish());
        Assert.Contains("Result: ", firstPrinted.ToString());

        // Once the first has ended the folder is free again, and the profile holds its match.
        var (again, _) = Run(Data, "--seconds", "1");
        Assert.Equal(0, again);
        using var world = new World(new WorldOptions { DataPath = Data });
        // Still one game: the one-second run before it added no match.
        using (world.Enter()) Assert.Equal(1, SaveStateFile.Load(Data).State.GamesPlayed);
    }

    [Fact]
    public void Stopped_during_a_match_the_client_ends_it_as_time_up_does_saves_what_it_paid_and_exits_0()
    {
        var printed = new StringWriter();
        var client = Client(Data, printed, "--seed", "5");
        Assert.True(client.Start());
        using var stop = new CancellationTokenSource();
        // The token is cancelled from inside the loop, 20 seconds into the match, but the loop
        // goes on until Step itself returns false. Leaving at the cancel would cut off the ending
        // and the saving that follow it.
        while (client.Step(stop.Token))
            if (!stop.IsCancellationRequested && InMatchFor(client.World, 20)) stop.Cancel();

        Assert.Equal(0, client.Finish());
        Assert.True(client.Stopped);
        string text = printed.ToString();
        Assert.Contains("asked to stop", text);
        Assert.Contains("the match ends as at time-up", text);
        var result = Assert.Single(Lines(text), l => l.StartsWith("Result: "));
        Assert.Contains("Final score: ", text);
        Assert.DoesNotContain("The match did not reach time-up.", text);

        using var world = new World(new WorldOptions { DataPath = Data });
        using var _ = world.Enter();
        var saved = SaveStateFile.Load(Data).State;
        Assert.Equal(1, saved.GamesPlayed);
        // The text before ", experience" must end with the coins saved. With 750 in the profile it
        // has to end in "-> 750", so the printed result and the file cannot disagree.
        Assert.EndsWith($"-> {saved.PlayerCoins}", result[..result.IndexOf(", experience", StringComparison.Ordinal)]);
        // More than the first grant, so the match that was cut short still paid something.
        Assert.True(saved.PlayerCoins > FirstRunGrant.Coins);
    }

    [Fact]
    public void Stopped_on_the_title_the_client_keeps_what_it_has_and_exits_0()
    {
        var printed = new StringWriter();
        var client = Client(Data, printed, "--seed", "5");
        Assert.True(client.Start());
        using var stop = new CancellationTokenSource();
        // The cancel may be repeated while the title stays up, which does no harm to a token
        // source already cancelled.
        while (client.Step(stop.Token))
            if (client.World.ActiveScene?.Index == (int)LevelIndex.Title) stop.Cancel();

        Assert.Equal(0, client.Finish());
        Assert.DoesNotContain("Result: ", printed.ToString());
        using var world = new World(new WorldOptions { DataPath = Data });
        // Exactly the first grant: it was saved, and no match was paid for.
        using (world.Enter()) Assert.Equal(FirstRunGrant.Coins, SaveStateFile.Load(Data).State.PlayerCoins);
    }

    /// <summary>
    /// Enters the world first, since Grid answers for the entered one. A world without an active
    /// scene gives false, as does a match that is loaded but not yet running.
    /// </summary>
    static bool InMatchFor(World world, float seconds)
    {
        using var _ = world.Enter();
        var match = Grid.GameManager.CurrentInstance;
        return world.ActiveScene?.Index == (int)LevelIndex.Game && match.GameIsRunning && match.GameTimer >= seconds;
    }

    /// <summary>
    /// Trimming removes the carriage return of a Windows line end, and blank lines are dropped, so
    /// a one-line message compares equal to an array of one.
    /// </summary>
    static string[] Lines(string printed) => printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
