/*
 * Checks that SafeFile replaces a file as a whole, keeps the version it replaced, and moves
 * unreadable files aside without reusing a name. The tests work on real files in a temporary
 * folder and often compare the full list of names, so that a stray temporary file is noticed. To
 * imitate a write cut off part way, a test enters a world with its own file system, which SafeFile
 * then uses. The results are read straight from disk, past that file system.
 */
using Kestra.Engine;
using Kestra.Tests;

namespace Kestra.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Lists folders as well as files, in ordinal order, so the expected lists do not depend on the
    /// culture or on the order the disk gives.
    /// </summary>
    string[] Names() => [.. Directory.GetFileSystemEntries(_folder.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];

    [Fact]
    public void A_write_replaces_the_file_keeps_the_one_it_replaced_and_leaves_no_temporary_file()
    {
        string path = _folder.File("save.dat");
        Assert.True(SafeFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.Equal(["save.dat"], Names());
        Assert.True(SafeFile.WriteAllBytes(path, [4, 5]));
        Assert.True(SafeFile.WriteAllBytes(path, [6]));

        Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(path));
        // Only the last replaced version is kept: [4, 5] is here, and [1, 2, 3] is gone.
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path + SafeFile.PreviousSuffix));
        Assert.Equal(["save.dat", "save.dat.prev"], Names());
    }

    [Fact]
    public void Writes_make_a_missing_folder_and_are_not_stopped_by_a_temporary_file_left_behind()
    {
        string path = Path.Combine(_folder.Path, "data", "save.dat");
        Assert.True(SafeFile.WriteAllBytes(path, [7]));
        // The name starts as a real temporary file's does, so this also shows that a write does
        // not clear away files it did not make.
        string leftover = path + SafeFile.TemporaryMark + "0";
        File.WriteAllBytes(leftover, [9]);

        Assert.True(SafeFile.WriteAllBytes(path, [8]));

        Assert.Equal(new byte[] { 8 }, SafeFile.ReadAllBytes(path));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(leftover));
    }

    [Fact]
    public void Writes_from_many_threads_at_once_never_meet_on_a_temporary_file()
    {
        string path = _folder.File("prefs.json");
        int failed = 0;
        Parallel.For(0, 8, t =>
        {
            // Eight workers make 400 writes to one path. Failures are counted with Interlocked
            // because the workers share the counter.
            for (int i = 0; i < 50; i++)
                if (!SafeFile.TryWrite(path, [(byte)t, (byte)i], out _)) Interlocked.Increment(ref failed);
        });

        Assert.Equal(0, failed);
        // Which write comes last is not fixed, so only the length is checked.
        Assert.Equal(2, File.ReadAllBytes(path).Length);
        Assert.Equal(["prefs.json", "prefs.json.prev"], Names());
    }

    [Fact]
    public void A_temporary_file_a_cut_leaves_behind_is_named_after_its_file_the_mark_and_32_hex_digits()
    {
        string path = _folder.File("save.dat");
        using (var world = new World(new WorldOptions { DataPath = _folder.Path, Files = new CuttingFileSystem(1) }))
        using (world.Enter())
            Assert.False(SafeFile.TryWrite(path, [5, 6, 7, 8], out _));

        string left = Assert.Single(Directory.GetFiles(_folder.Path));
        // The path is escaped because its dots and backslashes would otherwise be read as pattern
        // signs.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(path + SafeFile.TemporaryMark) + "[0-9a-f]{32}$", left);
    }

    [Fact]
    public void A_write_cut_at_any_step_leaves_the_old_file_or_the_new_one_whole()
    {
        string path = _folder.File("save.dat");
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        // Each round lets the write get one step further before the cut. The loop ends at the
        // first round in which the write finishes uncut, so it adapts if the number of steps
        // changes.
        for (int cut = 1; ; cut++)
        {
            var files = new CuttingFileSystem(cut);
            using (var world = new World(new WorldOptions { DataPath = _folder.Path, Files = files }))
            using (world.Enter())
                SafeFile.TryWrite(path, [5, 6, 7, 8, 9, 10], out _);

            byte[] now = File.ReadAllBytes(path);
            // The old content has 4 bytes and the new 6, so a partly written file matches neither.
            // A missing file fails too, as the read above throws.
            Assert.True(now.SequenceEqual(new byte[] { 1, 2, 3, 4 }) || now.SequenceEqual(new byte[] { 5, 6, 7, 8, 9, 10 }), $"cut at {cut}");
            if (!files.IsCut)
            {
                Assert.Equal(new byte[] { 5, 6, 7, 8, 9, 10 }, now);
                break;
            }
            // The cut may have come after the replacement, so the old content is put back for the
            // next round.
            File.WriteAllBytes(path, [1, 2, 3, 4]);
        }
    }

    [Fact]
    public void Reading_a_missing_file_or_folder_gives_null_and_an_oversized_one_fails()
    {
        Assert.Null(SafeFile.ReadAllBytes(_folder.File("none.dat")));
        Assert.Null(SafeFile.ReadAllBytes(Path.Combine(_folder.Path, "none", "none.dat")));
        // 101 bytes is one over the limit passed below, which tests the boundary itself.
        File.WriteAllBytes(_folder.File("big.dat"), new byte[101]);
        Assert.Contains("over the limit of 100", Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(_folder.File("big.dat"), 100)).Message);
    }

    [Fact]
    public void Setting_aside_never_reuses_a_name_and_leaves_older_copies_alone()
    {
        string path = _folder.File("save.dat");
        File.WriteAllBytes(path + ".bad", [0]);
        var asides = new List<string?>();
        for (byte b = 1; b <= 3; b++)
        {
            File.WriteAllBytes(path, [b]);
            asides.Add(SafeFile.SetAside(path, out _));
        }
        // Leaves a gap from 4 to 8. The next name must be 10, so the number follows the highest
        // one in use, compared as a number, and gaps are not filled.
        File.WriteAllBytes(path + ".bad-9", [9]);
        File.WriteAllBytes(path, [10]);
        asides.Add(SafeFile.SetAside(path, out _));

        Assert.Equal([path + ".bad-1", path + ".bad-2", path + ".bad-3", path + ".bad-10"], asides);
        // The unnumbered .bad file neither takes part in the numbering nor gets overwritten.
        Assert.Equal(new byte[] { 0 }, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path + ".bad-2"));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path + ".bad-9"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Setting_aside_moves_a_folder_in_the_file_s_place_and_fails_plainly_for_nothing()
    {
        string path = _folder.File("save.dat");
        // A folder where the file should be would block later writes, so it must be movable with
        // its contents.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        Assert.Equal(path + ".bad-1", SafeFile.SetAside(path, out _));
        Assert.True(Directory.Exists(Path.Combine(path + ".bad-1", "inside")));

        Assert.Null(SafeFile.SetAside(path, out var error));
        Assert.NotEmpty(error);
    }
}
