using Kestra.Engine;

namespace Kestra.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly World _world = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Write_replaces_the_file_and_leaves_no_temporary_file()
    {
        string path = _folder.File("save.dat");
        Assert.True(SafeFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.True(SafeFile.WriteAllBytes(path, [4, 5]));

        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Write_makes_a_missing_folder()
    {
        string path = Path.Combine(_folder.Path, "data", "save.dat");
        Assert.True(SafeFile.WriteAllBytes(path, [7]));
        Assert.Equal(new byte[] { 7 }, SafeFile.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_previous_file_and_logs()
    {
        string path = _folder.File("save.dat");
        File.WriteAllBytes(path, [1, 2, 3]);
        // A folder in the way of the temporary file makes the write fail before the target is touched.
        Directory.CreateDirectory(path + SafeFile.TemporarySuffix);

        using (_world.Enter()) Assert.False(SafeFile.WriteAllBytes(path, [9, 9]));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.True(_world.Log.Contains("Could not write " + path, LogLevel.Error));
    }

    [Fact]
    public void Reading_a_missing_file_or_folder_gives_null()
    {
        Assert.Null(SafeFile.ReadAllBytes(_folder.File("none.dat")));
        Assert.Null(SafeFile.ReadAllBytes(Path.Combine(_folder.Path, "none", "none.dat")));
    }

    [Fact]
    public void Keep_aside_renames_and_replaces_an_older_copy()
    {
        string path = _folder.File("save.dat");
        File.WriteAllBytes(path + ".bad", [1]);
        File.WriteAllBytes(path, [2]);

        Assert.True(SafeFile.KeepAside(path, ".bad"));

        Assert.False(File.Exists(path));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path + ".bad"));
    }

    [Fact]
    public void Keep_aside_of_a_missing_file_fails_and_logs()
    {
        string path = _folder.File("save.dat");
        using (_world.Enter()) Assert.False(SafeFile.KeepAside(path, ".bad"));
        Assert.True(_world.Log.Contains("Could not keep " + path, LogLevel.Error));
    }
}
