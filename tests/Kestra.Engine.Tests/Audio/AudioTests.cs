/*
 * Checks playback through AudioSource and AudioListener by reading back the world's audio log, its
 * warnings and the source's own clock. Setup builds a world with one placed source and hands it
 * back outside its scope, so a test enters the world again before calling the static audio
 * members. Stepping the world needs no such scope, and it is what moves a playing source forward.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Audio;

public class AudioTests
{
    static readonly AudioClip Whistle = new("EndWhistle", 1.0f);

    static (World world, AudioSource source) Setup()
    {
        var world = new World();
        // The scope ends when the method returns, so the caller gets a world that is no longer
        // entered and has to dispose of it.
        using var _ = world.Enter();
        var obj = new SceneObject("speaker");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Whistle;
        return (world, source);
    }

    [Fact]
    public void Sounds_are_logged_with_clip_position_volume_listener_volume_and_frame()
    {
        var (world, source) = Setup();
        world.RunFrames(3);
        using (world.Enter())
        {
            AudioSource.PlayClipAtPoint(new AudioClip("EndGame", 2), Vector3.Zero, 5);
            // The source's volume multiplies the one-shot's own scale, so 0.5 × 0.7 is logged as
            // 0.35.
            source.Volume = 0.5f;
            source.PlayOneShot(new AudioClip("Click", 0.1f), 0.7f);
            // The listener volume is stored per entry as it stood at play time: the two earlier
            // sounds keep 1 and only the next gets 0.
            AudioListener.Volume = 0;
            source.Play();
            // A null clip adds no entry, only the "has no clip" warning.
            source.PlayOneShot(null);
        }
        Assert.Equal(
            [
                new AudioLogEntry("EndGame", Vector3.Zero, 5, 1, 3),
                new AudioLogEntry("Click", new Vector3(1, 2, 3), 0.35f, 1, 3),
                new AudioLogEntry("EndWhistle", new Vector3(1, 2, 3), 0.5f, 0, 3),
            ],
            world.Audio.Entries);
        Assert.Equal(0f, world.Audio.Entries[2].Loudness);
        Assert.True(world.Audio.Played("Click"));
        Assert.True(world.Log.Contains("has no clip", LogLevel.Warning));
        world.Dispose();
    }

    /// <summary>A world made after another's end (on the same thread, on its ring) hears only its own sounds.</summary>
    [Fact]
    public void A_world_after_another_keeps_a_log_of_its_own()
    {
        var (first, speaker) = Setup();
        // 1030 plays exceed the 1024 entries the log holds, so the first world ends with a full
        // log before the second is made.
        using (first.Enter()) for (int i = 0; i < 1030; i++) speaker.PlayOneShot(new AudioClip($"Old{i}", 0.1f));
        Assert.Equal(1024, first.Audio.Count);
        first.Dispose();
        var (second, source) = Setup();
        using (second.Enter()) source.PlayOneShot(new AudioClip("New", 0.1f), 0.5f);
        Assert.Equal([new AudioLogEntry("New", new Vector3(1, 2, 3), 0.5f, 1, 0)], second.Audio.Entries);
        Assert.False(second.Audio.Played("Old1029"));
        Assert.False(second.Audio.Played("Old10"));
        second.Dispose();
    }

    [Fact]
    public void A_source_plays_its_clip_length_on_real_time_and_then_stops()
    {
        var (world, source) = Setup();
        world.Time.Scale = 0; // a frozen game still sounds
        source.Pitch = 2;
        using (world.Enter()) source.Play();
        // At pitch 2 a 0.02 s frame advances the clip by 0.04 s, so 24 frames reach 0.96 and the
        // next one reaches the 1 s length and stops it.
        world.RunFrames(24);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.96f, source.Time, 3);
        world.Step();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        using (world.Enter()) source.Play();
        // 60 × 0.04 = 2.4 s, which wraps twice round the 1 s clip and leaves 0.4.
        world.RunFrames(60);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 3);
        source.Pause();
        world.RunFrames(10);
        Assert.Equal(0.4f, source.Time, 3);
        Assert.False(source.IsPlaying);
        source.UnPause();
        world.RunFrames(5);
        Assert.Equal(0.6f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        world.Dispose();
    }

    [Fact]
    public void A_muted_source_plays_unheard_and_a_switched_off_one_stops()
    {
        var (world, source) = Setup();
        using (world.Enter())
        {
            source.Mute = true;
            source.Play();
            Assert.True(source.IsPlaying);
            // Muting keeps the sound out of the log although the source counts as playing.
            Assert.Equal(0, world.Audio.Count);

            source.Mute = false;
            source.PlayOnEnable = true;
            source.SceneObject.SetActive(false);
            Assert.False(source.IsPlaying);
            source.Play();
            Assert.True(world.Log.Contains("switched off", LogLevel.Warning));
            source.SceneObject.SetActive(true); // switching an object off and on restarts its music
            Assert.True(source.IsPlaying);
            // The one entry is from the restart: neither unmuting nor the refused Play adds any.
            Assert.Equal(1, world.Audio.Count);
        }
        world.Dispose();
    }

    [Fact]
    public void Each_world_has_its_own_listener_volume()
    {
        var (a, _) = Setup();
        var (b, _) = Setup();
        using (a.Enter()) AudioListener.Volume = 0;
        using (b.Enter()) Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0f, a.Audio.ListenerVolume);
        // The listener volume is capped at 1, so 3 reads back as 1.
        a.Audio.ListenerVolume = 3;
        Assert.Equal(1f, a.Audio.ListenerVolume);
        a.Dispose();
        b.Dispose();
    }
}
