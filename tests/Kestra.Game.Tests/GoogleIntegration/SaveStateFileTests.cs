/*
 * Checks how the profile file is written, read back and set aside when it is damaged. A test puts
 * bytes at SavePath or saves a profile, calls Load and then looks at three things: the returned
 * state, the files in the folder and the world's log. States are compared through their serialized
 * text, with DefaultText standing for a new profile. xUnit creates the class anew for each test
 * case, so folder and log start empty.
 */
using System.Text;
using Kestra.Engine;
using SaveState = Kestra.Game.K_GoogleCloud.SaveState;

namespace Kestra.Game.Tests.GoogleIntegration;

public sealed class SaveStateFileTests : IDisposable
{
    static readonly string DefaultText = SaveStateText.Serialize(new SaveState());

    readonly TempFolder _folder = new();
    readonly World _world = new();

    string SavePath => _folder.Path + "/save.dat";
    string BadPath => SavePath + ".bad";

    public void Dispose() => _folder.Dispose();

    (SaveState State, bool Loaded) Load()
    {
        // The world has to be current during the load, because the messages the tests look for end
        // up in its log.
        using (_world.Enter()) return SaveStateFile.Load(_folder.Path);
    }

    [Fact]
    public void No_file_gives_a_new_profile_not_loaded_and_writes_nothing()
    {
        var (state, loaded) = Load();

        Assert.False(loaded);
        Assert.Equal(DefaultText, SaveStateText.Serialize(state));
        Assert.True(_world.Log.Contains("Trying to load from " + SavePath, LogLevel.Info));
        Assert.Equal(0, _world.Log.ErrorCount);
        // A mere load must not create the file; the folder stays empty until something is saved.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void A_saved_profile_loads_back_from_the_stream_file()
    {
        var saved = new SaveState { PlayerCoins = 10000, UnlockedItems = [3, 9], EnemiesSeen = [5], InstallDate = "01/02/2024 03:04:05" };
        Assert.True(SaveStateFile.Save(_folder.Path, saved));

        Assert.Equal(NrbfText.Write(SaveStateText.Serialize(saved)), File.ReadAllBytes(SavePath));
        // Nothing but the save file may be left in the folder afterwards, so a temporary file used
        // while writing would have to be gone.
        Assert.Equal([SavePath], Directory.GetFileSystemEntries(_folder.Path));

        var (state, loaded) = Load();
        Assert.True(loaded);
        Assert.Equal(SaveStateText.Serialize(saved), SaveStateText.Serialize(state));
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // GamesPlayed is set to 9 so that the text differs from the default. If a damaged file
        // were partly taken over, the comparison with DefaultText would notice.
        byte[] good = NrbfText.Write(DefaultText.Replace("\"GamesPlayed\":0", "\"GamesPlayed\":9"));
        byte[] With(int at, byte value)
        {
            var copy = (byte[])good.Clone();
            copy[at] = value;
            return copy;
        }
        // Builds a stream around arbitrary text. The first 22 bytes are the 17-byte header and the
        // start of the string record, its type byte and four-byte id; then come length, text and
        // end record. The length is written as a single byte, which holds for texts shorter than
        // 128 bytes.
        byte[] Stream(params byte[] text) => [.. NrbfText.Write("")[..22], (byte)text.Length, .. text, 0x0B];

        return new()
        {
            { "empty", [], "shorter than its header" },
            { "truncated", good[..^40], "only" },
            { "wrong header record", With(0, 0x07), "not a serialization header" },
            { "wrong string record", With(17, 0x02), "not a string" },
            { "oversized length prefix", [.. good[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. good[24..]], "over five bytes" },
            { "non-UTF-8 text", Stream(0x7B, 0xFF, 0x7D), "not valid UTF-8" },
            { "not a JSON object", Stream(Encoding.UTF8.GetBytes("[1,2]")), "not a JSON object" },
            { "a number that does not parse", Stream(Encoding.UTF8.GetBytes("{\"UnlockedItems\":\"1,x\"}")), "not a whole number" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_a_new_profile(string name, byte[] file, string reason)
    {
        // The bad copy must equal the input byte for byte, and the file must be gone from
        // SavePath, so the load moves it and does not repair it. The log has to name the path, the
        // reason and the place of the copy.
        File.WriteAllBytes(SavePath, file);

        var (state, loaded) = Load();

        Assert.False(loaded, name);
        Assert.Equal(DefaultText, SaveStateText.Serialize(state));
        Assert.False(File.Exists(SavePath));
        Assert.Equal(file, File.ReadAllBytes(BadPath));
        Assert.True(_world.Log.Contains($"The profile file {SavePath} cannot be read (", LogLevel.Error));
        Assert.True(_world.Log.Contains(reason, LogLevel.Error));
        Assert.True(_world.Log.Contains($"it is kept as {BadPath} and a new profile is used.", LogLevel.Error));
    }

    [Fact]
    public void A_file_with_bytes_after_its_end_record_loads_whole_and_is_left_in_place()
    {
        // The bytes after the end record cost a warning, not the profile. GamesPlayed 9 proves
        // that the state comes from the file and is not a new one.
        byte[] file = [.. NrbfText.Write(DefaultText.Replace("\"GamesPlayed\":0", "\"GamesPlayed\":9")), 0x0B, 0x00];
        File.WriteAllBytes(SavePath, file);

        var (state, loaded) = Load();

        Assert.True(loaded);
        Assert.Equal(9, state.GamesPlayed);
        Assert.False(File.Exists(BadPath));
        Assert.True(_world.Log.Contains("2 bytes follow the message end", LogLevel.Warning));
    }

    [Fact]
    public void Saving_after_a_damaged_load_keeps_the_damaged_copy_until_the_next_damaged_file()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        var (state, _) = Load();
        // Saving writes a good file at SavePath and leaves the bad copy alone. A later damaged
        // file replaces that copy, so one damaged file is kept at a time.
        Assert.True(SaveStateFile.Save(_folder.Path, state));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(BadPath));
        Assert.True(Load().Loaded);

        File.WriteAllBytes(SavePath, [4]);
        Load();
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(BadPath));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_gives_a_new_profile_and_says_so()
    {
        // A folder where the file should be can be neither read nor moved as a file.
        Directory.CreateDirectory(SavePath);

        var (state, loaded) = Load();

        Assert.False(loaded);
        Assert.Equal(DefaultText, SaveStateText.Serialize(state));
        // The error starts as for other damaged files but ends differently, since no copy could be
        // made. The caller still gets a usable new profile.
        Assert.True(_world.Log.Contains($"The profile file {SavePath} cannot be read (", LogLevel.Error));
        Assert.True(_world.Log.Contains("it could not be kept aside and a new profile is used.", LogLevel.Error));
    }
}
