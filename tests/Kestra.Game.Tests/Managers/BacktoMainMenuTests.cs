/*
 * Runs BacktoMainMenu in a world of its own and checks what it has set up about a second after it
 * starts, and how it plays its start music. Start adds the component and leaves the world again;
 * RunFrames then moves time on. xunit makes a new instance of the class for each test, so no world
 * or setting is shared.
 */
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public sealed class BacktoMainMenuTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    BacktoMainMenu Start()
    {
        using (_world.Enter()) return new SceneObject("BacktoMainMenu").AddComponent<BacktoMainMenu>();
    }

    [Fact]
    public void A_second_after_it_starts_it_is_the_instance_kept_across_scenes_and_seeds_the_campaign_settings()
    {
        var flags = Start();
        // At 50 frames a second, 49 frames end just short of the second; the 5 further ones below
        // pass it.
        _world.RunFrames(49);
        using (_world.Enter()) Assert.Null(BacktoMainMenu.ins);
        Assert.False(_world.Prefs.HasKey("AIDifficulty"));

        _world.RunFrames(5);

        using (_world.Enter()) Assert.Same(flags, BacktoMainMenu.ins);
        Assert.True(flags.Done);
        Assert.True(flags.SceneObject.KeepAcrossScenes);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _world.Prefs.GetInt("number_levels_Camp", -1));
        Assert.Equal(1, _world.Prefs.GetInt("AIDifficulty", -1));
    }

    [Fact]
    public void Settings_already_stored_are_kept()
    {
        _world.Prefs.SetInt("number_levels_Camp", 4);
        _world.Prefs.SetInt("AIDifficulty", 2);
        Start();

        _world.RunFrames(60);

        Assert.Equal(4, _world.Prefs.GetInt("number_levels_Camp"));
        Assert.Equal(2, _world.Prefs.GetInt("AIDifficulty"));
    }

    [Fact]
    public void The_start_music_plays_on_the_first_source_and_is_skipped_without_one()
    {
        var flags = Start();
        using (_world.Enter())
        {
            flags.play_Music_Start();
            Assert.True(_world.Log.Contains("The start music has no sound source.", LogLevel.Warning));

            flags.sounds = [flags.SceneObject.AddComponent<AudioSource>(), flags.SceneObject.AddComponent<AudioSource>()];
            flags.StartMain = new AudioClip("Start", 3);
            flags.play_Music_Start();
        }

        Assert.True(flags.sounds[0].IsPlaying);
        Assert.False(flags.sounds[1].IsPlaying);
        // A single entry also shows that the first call, made without sources, played nothing.
        Assert.Equal("Start", Assert.Single(_world.Audio.Entries).Clip);
    }
}
