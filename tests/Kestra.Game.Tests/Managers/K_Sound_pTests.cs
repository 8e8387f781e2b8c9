/*
 * Checks the music component K_Sound_p by running it in a World of its own and reading what it
 * leaves behind: the stored volumes, the audio source's state and the log of clips played. Start
 * builds the object, the tests then advance time by frames of 0.02 s, and Call enters the world
 * around direct calls, since they run outside a frame. xUnit makes a new instance of the class for
 * each test, so _world starts empty each time, while the static clips are shared and only compared
 * by reference or name.
 */
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public sealed class K_Sound_pTests : IDisposable
{
    static readonly AudioClip Welcome = new("Welcome", 120), Boss = new("Boss", 90);
    static readonly AudioClip[] Match = [new("Match0", 100), new("Match1", 100)];

    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The music object as the first scene makes it: its clips set before it is created.</summary>
    K_Sound_p Start()
    {
        using (_world.Enter())
        {
            var obj = new SceneObject("Sound");
            // Inactive while it is put together, so the component's start-up waits for
            // SetActive(true) and finds the audio source and clips in place.
            obj.SetActive(false);
            obj.AddComponent<AudioSource>();
            var music = obj.AddComponent<K_Sound_p>();
            music.Welcome_Clip = Welcome;
            music.Boss_Clip = Boss;
            music.clips = Match;
            obj.SetActive(true);
            return music;
        }
    }

    void Call(Action action)
    {
        using (_world.Enter()) action();
    }

    [Fact]
    public void A_first_start_seeds_both_volumes_at_half_and_the_welcome_music_plays_after_1_9_s()
    {
        var music = Start();
        _world.Step();

        Assert.Equal(0.5f, _world.Prefs.GetFloat("MusicEnabled"));
        Assert.Equal(0.5f, _world.Prefs.GetFloat("SoundsEnabled"));
        // The half was stored as a float. Asked for as an int with a default of 1, the same key
        // answers 1, not a truncated 0.
        Assert.Equal(1, _world.Prefs.GetInt("MusicEnabled", 1));
        using (_world.Enter()) Assert.Same(music, K_Sound_p.ins);
        Assert.True(music.SceneObject.KeepAcrossScenes);
        Assert.Same(music.GetComponent<AudioSource>(), music.score);
        Assert.Equal(0.5f, music.score!.Volume);
        Assert.False(music.score.IsPlaying);

        // With the step above this makes 91 frames, 1.82 s, just short of the delay; ten more
        // reach 2.02 s, just past it.
        _world.RunFrames(90);
        Assert.Equal(0, _world.Audio.Count);
        _world.RunFrames(10);

        Assert.Equal("Welcome", Assert.Single(_world.Audio.Entries).Clip);
        Assert.True(music.score.IsPlaying);
    }

    [Fact]
    public void Stored_volumes_are_kept_and_music_set_to_0_stays_silent()
    {
        _world.Prefs.SetFloat("MusicEnabled", 0);
        // Stored as an int on purpose: start-up must accept a value of either type as present and
        // not seed 0.5 over it.
        _world.Prefs.SetInt("SoundsEnabled", 1);
        var music = Start();

        // 150 frames are 3 s, so the delayed welcome music has had its turn as well before the log
        // is found empty.
        _world.RunFrames(150);
        Call(() => music.Boss_Clip_play(true));
        Call(() => music.play_sound_Random(1, true, 1));

        Assert.Equal(0f, _world.Prefs.GetFloat("MusicEnabled"));
        Assert.Equal(1, _world.Prefs.GetInt("SoundsEnabled"));
        Assert.Equal(0, _world.Audio.Count);
        // The choice of clip is recorded even though nothing sounds.
        Assert.Same(Match[1], music.NowPlay);
    }

    [Fact]
    public void Menu_and_boss_music_play_at_the_music_volume_and_false_pauses()
    {
        _world.Prefs.SetFloat("MusicEnabled", 0.8f);
        var music = Start();
        _world.Step();

        Call(() => music.Boss_Clip_play(true));
        Assert.Same(Boss, music.score!.Clip);
        Assert.Equal(0.8f, music.score.Volume);
        Assert.True(music.score.IsPlaying);

        Call(() => music.Boss_Clip_play(false));
        Assert.True(music.score.IsPaused);

        // Changed between two calls to show that the stored volume is read again at each call, not
        // kept from the start.
        _world.Prefs.SetFloat("MusicEnabled", 0.3f);
        Call(() => music.Welcome_Clip_play(true));
        Assert.Same(Welcome, music.score.Clip);
        Assert.Equal(0.3f, music.score.Volume);
        Assert.Equal(["Boss", "Welcome"], _world.Audio.Entries.Select(e => e.Clip));
    }

    [Fact]
    public void Match_music_is_chosen_by_index_replayed_on_restarts_and_paused_by_0()
    {
        var music = Start();
        _world.Step();
        var source = music.score!;
        // Differs from the stored 0.5, so the last volume check shows that match music leaves the
        // source's volume alone.
        source.Volume = 0.2f;

        // The first argument plays on 1 and pauses on 0; the second says whether the index picks a
        // new clip. So Match1 starts, is paused, and is replayed without a new choice. The 7 is
        // neither command and does nothing: had it been obeyed, index 0 would have made NowPlay
        // Match0.
        Call(() => music.play_sound_Random(1, true, 1));
        Call(() => music.play_sound_Random(0, true, 0));
        Assert.True(source.IsPaused);
        Call(() => music.play_sound_Random(1, false, 0));
        Call(() => music.play_sound_Random(7, true, 0));

        Assert.Same(Match[1], music.NowPlay);
        Assert.Same(Match[1], source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Volume);
        Assert.Equal(["Match1", "Match1"], _world.Audio.Entries.Select(e => e.Clip));
    }

    /// <summary>
    /// The nearest indexes on either side of the valid range, 0 to 1 for two clips.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_match_music_index_beyond_the_clips_is_an_error_that_changes_nothing(int index)
    {
        var music = Start();
        _world.Step();

        Call(() => music.play_sound_Random(1, true, index));

        Assert.Null(music.NowPlay);
        Assert.Equal(0, _world.Audio.Count);
        Assert.True(_world.Log.Contains($"There is no match music {index}; 2 clips are set.", LogLevel.Error));
    }

    [Fact]
    public void The_playlist_controller_is_switched_off_once_whenever_it_appears()
    {
        var music = Start();
        _world.RunFrames(3);
        Assert.False(music.found);

        SceneObject controller;
        using (_world.Enter()) controller = new SceneObject("PlaylistController");
        _world.Step();
        Assert.True(music.found);
        Assert.False(controller.ActiveSelf);

        // found stays true after the first hit, so a controller switched on again by someone else
        // is left running.
        controller.SetActive(true);
        _world.Step();
        Assert.True(controller.ActiveSelf);
    }
}
