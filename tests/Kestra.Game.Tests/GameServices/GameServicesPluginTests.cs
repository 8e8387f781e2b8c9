/*
 * Checks the embedded game services, which take their behaviour from settings.json, and the
 * embedded music playlist; within one world, Current has to give the same instance again. A test
 * that needs settings writes them before building its world, and enters the world before asking
 * for Current. A sign-in settles when the world is stepped, so its effects are checked after Step.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Tests.Profile;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.GameServices;

public sealed class GameServicesPluginTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    World NewWorld(string settings)
    {
        File.WriteAllText(Path.Combine(_folder.Path, "settings.json"), settings);
        return new World(new WorldOptions { DataPath = _folder.Path });
    }

    [Fact]
    public void The_embedded_account_follows_the_settings_and_achievements_use_their_configured_ids()
    {
        using var world = NewWorld("{\"Achievement.SCORE\":\"score-id\",\"GameServices.Leaderboards\":\"top, weekly\"}");
        LocalGameServices services;
        using (world.Enter())
        {
            services = Assert.IsType<LocalGameServices>(GameServicesPlugin.Current);
            Assert.Same(services, GameServicesPlugin.Current);
            services.SignIn();
        }
        world.Step();

        using (world.Enter())
        {
            GoogleAchievements.Report(GoogleAchievements.SCORE);
            GoogleAchievements.Increment(GoogleAchievements.ENERGIZED, 1);
        }

        // SCORE has a configured id and ENERGIZED has none, so the latter is kept under its
        // default, achievement_energized. One increment gives it a count of 1 without marking it
        // achieved.
        Assert.Equal(new AchievementState(true, 0), services.Achievements["score-id"]);
        Assert.Equal(new AchievementState(false, 1), services.Achievements["achievement_energized"]);
        // The one setting string is split at the comma and the space dropped.
        Assert.Equal(new HashSet<string> { "top", "weekly" }, services.Leaderboards);
    }

    [Fact]
    public void A_setting_makes_the_embedded_sign_in_fail()
    {
        using var world = NewWorld("{\"GameServices.SignInSucceeds\":\"false\"}");
        IGameServices services;
        using (world.Enter())
        {
            services = GameServicesPlugin.Current;
            services.SignIn();
        }
        world.Step();

        Assert.Equal(GameServicesConnectionState.Disconnected, services.ConnectionState);
    }

    [Fact]
    public void The_embedded_playlist_is_made_once_per_world()
    {
        using var world = new World();
        using (world.Enter())
        {
            var music = Assert.IsType<LocalMusicPlaylist>(MusicPlaylist.Current);
            Assert.Same(music, MusicPlaylist.Current);
        }
    }
}
