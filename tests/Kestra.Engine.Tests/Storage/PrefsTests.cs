/*
 * Checks the preferences store through World: converting reads, the exact bytes on disk, recovery
 * from damaged or missing files, and retries when the disk refuses writes. Most tests open a world
 * on a temporary folder, change values, then open a second world on the same folder to see what
 * was really stored. A save keeps the file it replaced as a previous copy, and the recovery tests
 * depend on which value sits in which copy. Write failures come from a file system handed to the
 * world, which can be switched while the world runs.
 */
using Kestra.Tests;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Storage;

public class PrefsTests
{
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_whole_number_read_of_a_fraction_tells_on_or_off(float stored, int expected)
    {
        using var world = new World();
        world.Prefs.SetFloat("SoundsEnabled", stored);
        // The default 7 differs from both expected results, so a read that fell back instead of
        // converting would show. The -1 row gives 0, which a plain cast to int would not.
        Assert.Equal(expected, world.Prefs.GetInt("SoundsEnabled", 7));
    }

    [Fact]
    public void Reads_convert_or_fall_back_and_values_survive_a_restart()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // Save is not called here, so the values reach the second world only if closing this one
        // writes them.
        using (var world = new World(new WorldOptions { DataPath = dir }))
        {
            world.Prefs.SetInt("MusicEnabled", 1);
            world.Prefs.SetString("User_ID", "abc");
            world.Prefs.SetFloat("Vol", 0.25f);
            // A stored whole number converts to a float, but text read as a number, or a number
            // read as text, gives the caller's default or an empty string. A missing key gives the
            // default too.
            Assert.Equal(1f, world.Prefs.GetFloat("MusicEnabled"));
            Assert.Equal(3, world.Prefs.GetInt("User_ID", 3));
            Assert.Equal("", world.Prefs.GetString("MusicEnabled"));
            Assert.Equal(1, world.Prefs.GetInt("Missing", 1));
        }
        using (var again = new World(new WorldOptions { DataPath = dir }))
        {
            Assert.Equal(1, again.Prefs.GetInt("MusicEnabled"));
            Assert.Equal("abc", again.Prefs.GetString("User_ID"));
            Assert.Equal(0.25f, again.Prefs.GetFloat("Vol"));
        }
    }

    [Fact]
    public void The_file_is_byte_for_byte_the_tree_the_older_writer_made_and_a_shorter_one_leaves_no_tail()
    {
        using var temp = new TempFolder();
        using var world = new World(new WorldOptions { DataPath = temp.Path });
        var prefs = world.Prefs;
        // The first save makes a file of over 3000 bytes; the later one is much shorter, so
        // writing over it in place would leave old bytes at the end.
        prefs.SetString("Long", new string('x', 3000));
        prefs.Save();
        prefs.DeleteKey("Long");
        prefs.SetInt("MusicEnabled", 1);
        // The entries are set in the order in which the expected tree lists them, since the
        // comparison is by bytes and not by meaning.
        prefs.SetInt("Neg", int.MinValue);
        prefs.SetFloat("Vol", 0.1f);
        prefs.SetFloat("Tiny", 1e-10f);
        prefs.SetFloat("Big", -3.4e38f);
        // Covers what a JSON writer may escape: quotes, a backslash, a newline, HTML characters,
        // letters outside ASCII, a lone surrogate and a line separator. The expected text comes
        // from Utf8JsonWriter, so the store must make the same choices.
        prefs.SetString("Name", "quote\"back\\slash\n<tag>&' Šorc 日本 \ud800 \u2028");
        prefs.SetString("ključ \"odd\"", "");
        prefs.Save();

        // The older writer: a JsonObject of the entries, written indented.
        var root = new System.Text.Json.Nodes.JsonObject
        {
            ["MusicEnabled"] = new System.Text.Json.Nodes.JsonObject { ["int"] = 1 },
            ["Neg"] = new System.Text.Json.Nodes.JsonObject { ["int"] = int.MinValue },
            ["Vol"] = new System.Text.Json.Nodes.JsonObject { ["float"] = 0.1f },
            ["Tiny"] = new System.Text.Json.Nodes.JsonObject { ["float"] = 1e-10f },
            ["Big"] = new System.Text.Json.Nodes.JsonObject { ["float"] = -3.4e38f },
            ["Name"] = new System.Text.Json.Nodes.JsonObject { ["text"] = "quote\"back\\slash\n<tag>&' Šorc 日本 \ud800 \u2028" },
            ["ključ \"odd\""] = new System.Text.Json.Nodes.JsonObject { ["text"] = "" },
        };
        var older = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because it holds output back
        // until it is flushed.
        using (var writer = new System.Text.Json.Utf8JsonWriter(older, new System.Text.Json.JsonWriterOptions { Indented = true })) root.WriteTo(writer);
        Assert.Equal(older.WrittenSpan.ToArray(), File.ReadAllBytes(Path.Combine(temp.Path, PrefsStore.FileName)));
    }

    /// <summary>
    /// Valid JSON whose value has the wrong type, so it passes the parser and can only be refused
    /// when the entry is read.
    /// </summary>
    static readonly byte[] WrongTypes = "{\"Lang\":{\"int\":\"one\"}}"u8.ToArray();

    /// <summary>Two good writes in a fresh folder: the file holds Lang 2, its previous copy Lang 1.</summary>
    static byte[] TwoGoodWrites(string dir)
    {
        using var world = new World(new WorldOptions { DataPath = dir });
        world.Prefs.SetInt("Lang", 1);
        // The first save has no file to replace; the second turns this one into the previous copy.
        world.Prefs.Save();
        world.Prefs.SetInt("Lang", 2);
        world.Prefs.Save();
        return File.ReadAllBytes(Path.Combine(dir, PrefsStore.FileName));
    }

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void A_damaged_file_is_set_aside_under_a_new_name_each_time_and_the_previous_copy_loads(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File(PrefsStore.FileName), previous = path + SafeFile.PreviousSuffix;
        byte[] good = TwoGoodWrites(temp.Path);
        byte[] previousBytes = File.ReadAllBytes(previous);

        // The second round shows that the first set-aside copy is not overwritten: the number in
        // the name goes from 1 to 2.
        for (int time = 1; time <= 2; time++)
        {
            DamagedFile.Make(kind, path, good, WrongTypes);
            using var world = new World(new WorldOptions { DataPath = temp.Path });
            // 1 comes from the previous copy, as the damaged file would have held 2. The second
            // round sees 1 again, although 3 was saved in between.
            Assert.Equal(1, world.Prefs.GetInt("Lang"));
            Assert.Equal(1, world.Log.ErrorCount);
            // On failure the whole log is shown, so the wording that was really written can be
            // compared.
            Assert.True(world.Log.Contains($"it is kept as {path}.bad-{time}; the previous copy {previous} is loaded in its place.", LogLevel.Error), string.Join("\n", world.Log.Entries.Select(e => e.Text)));
            world.Prefs.SetInt("Lang", 3);
            // The damaged file has been moved away by now, so this save replaces nothing and the
            // good previous copy stays as it was.
            world.Prefs.Save();
        }

        DamagedFile.AssertKept(kind, path + ".bad-1", good, WrongTypes);
        DamagedFile.AssertKept(kind, path + ".bad-2", good, WrongTypes);
        // Damage must never reach the previous copy: after two rounds of recovery and saving it
        // still has its first bytes.
        Assert.Equal(previousBytes, File.ReadAllBytes(previous));
        using var last = new World(new WorldOptions { DataPath = temp.Path });
        Assert.Equal(3, last.Prefs.GetInt("Lang"));
    }

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void With_no_good_previous_copy_defaults_are_used_and_both_copies_are_kept(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File(PrefsStore.FileName), previous = path + SafeFile.PreviousSuffix;
        byte[] good = TwoGoodWrites(temp.Path);
        DamagedFile.Make(kind, path, good, WrongTypes);
        // An unclosed brace makes the previous copy unreadable as well, which leaves nothing to
        // load.
        File.WriteAllText(previous, "{");

        using var world = new World(new WorldOptions { DataPath = temp.Path });
        Assert.Equal(5, world.Prefs.GetInt("Lang", 5));

        // With a single error logged, the three fragments below must belong to one message that
        // covers both files.
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.True(world.Log.Contains($"The preferences file {path} cannot be read (", LogLevel.Error));
        Assert.True(world.Log.Contains($"it is kept as {path}.bad-1; its previous copy cannot be read either (", LogLevel.Error));
        Assert.True(world.Log.Contains($"it is kept as {previous}.bad-1; defaults are used.", LogLevel.Error));
        DamagedFile.AssertKept(kind, path + ".bad-1", good, WrongTypes);
        // Each file is numbered under its own name, so both copies end in .bad-1 without meeting.
        Assert.Equal("{", File.ReadAllText(previous + ".bad-1"));
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_loads_the_copy_and_says_so()
    {
        using var temp = new TempFolder();
        TwoGoodWrites(temp.Path);
        File.Delete(temp.File(PrefsStore.FileName));

        using var world = new World(new WorldOptions { DataPath = temp.Path });
        Assert.Equal(1, world.Prefs.GetInt("Lang"));
        // A missing file leaves nothing to set aside, so it is reported as a warning and not
        // counted as an error.
        Assert.True(world.Log.Contains("is missing; the previous copy", LogLevel.Warning));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_once_and_retries_less_and_less_often_until_it_can()
    {
        using var temp = new TempFolder();
        var files = new SwitchedFileSystem { WritesFail = true };
        using var world = new World(new WorldOptions { DataPath = temp.Path, Files = files });
        // A setting changed every frame for a minute, as a slider would.
        for (int frame = 0; frame < 50 * 60; frame++)
        {
            // A new value each frame means there is always something unsaved, so only the retry
            // delay can hold the attempts down.
            world.Prefs.SetInt("Frame", frame);
            world.Step();
        }

        Assert.Equal(1, world.Log.ErrorCount);
        Assert.True(world.Log.Contains("Could not write " + temp.File(PrefsStore.FileName), LogLevel.Error));
        // 3000 frames lead to just six attempts, and to one waiting write rather than one for each
        // change.
        Assert.Equal(6, files.FailedWrites);
        Assert.Equal(1, world.Writes.Count);

        files.WritesFail = false;
        world.Prefs.SetInt("Frame", -1);
        // Another 3000 frames give the lengthened delay time to run out, so the retry comes
        // without an explicit Save.
        world.RunFrames(50 * 60);
        Assert.Equal(0, world.Writes.Count);
        Assert.True(world.Log.Contains("is written again", LogLevel.Warning));
        // The count is still the one error from the first failure; the recovery was logged as a
        // warning.
        Assert.Equal(1, world.Log.ErrorCount);
        using var next = new World(new WorldOptions { DataPath = temp.Path });
        Assert.Equal(-1, next.Prefs.GetInt("Frame"));
    }

    [Fact]
    public void A_write_still_waiting_at_the_end_gets_one_last_try()
    {
        using var temp = new TempFolder();
        var files = new SwitchedFileSystem { WritesFail = true };
        using (var world = new World(new WorldOptions { DataPath = temp.Path, Files = files }))
        {
            world.Prefs.SetInt("Lang", 1);
            world.Step();
            // No frame runs after the disk recovers, so only the closing of the world can write
            // the value.
            files.WritesFail = false;
        }
        using var next = new World(new WorldOptions { DataPath = temp.Path });
        Assert.Equal(1, next.Prefs.GetInt("Lang"));
    }

    /// <summary>The machine's file system, whose writes fail while told to, as a read-only folder's would.</summary>
    sealed class SwitchedFileSystem : PassThroughFiles
    {
        public bool WritesFail;
        /// <summary>
        /// Counts attempts to write a new file and not the other refused calls, so a single save is
        /// not counted several times.
        /// </summary>
        public int FailedWrites;

        public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
        {
            // Counted before Check, which throws and would skip the line.
            if (WritesFail) FailedWrites++;
            Check();
            base.WriteNew(path, bytes);
        }
        /// <summary>
        /// The changing operations below refuse in the same way, while reads still go to the real
        /// disk, as in a folder without write permission.
        /// </summary>
        public override void Append(string path, ReadOnlySpan<byte> bytes) { Check(); base.Append(path, bytes); }
        public override void Replace(string source, string destination, string backup) { Check(); base.Replace(source, destination, backup); }
        public override void Move(string source, string destination) { Check(); base.Move(source, destination); }
        public override void Delete(string path) { Check(); base.Delete(path); }
        public override void CreateDirectory(string path) { Check(); base.CreateDirectory(path); }

        void Check()
        {
            if (!WritesFail) return;
            // UnauthorizedAccessException does not derive from IOException, so a writer that
            // caught only the latter would let this one through.
            throw new UnauthorizedAccessException("Access to the path is denied.");
        }
    }
}
