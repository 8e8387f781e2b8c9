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
        Assert.Equal(expected, world.Prefs.GetInt("SoundsEnabled", 7));
    }

    [Fact]
    public void Reads_convert_or_fall_back_and_values_survive_a_restart()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        using (var world = new World(new WorldOptions { DataPath = dir }))
        {
            world.Prefs.SetInt("MusicEnabled", 1);
            world.Prefs.SetString("User_ID", "abc");
            world.Prefs.SetFloat("Vol", 0.25f);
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
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "{ not json");
        using var world = new World(new WorldOptions { DataPath = dir });
        using (world.Enter()) Assert.Equal(5, Prefs.GetInt("Lang", 5));
        Assert.True(world.Log.Contains("unreadable", LogLevel.Error));
        Assert.True(File.Exists(Path.Combine(dir, PrefsStore.FileName + ".bad")));
    }
}
