using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Plays clips from its object. Sound runs on real time, so it carries on while the game is frozen; a clip that
/// does not loop ends after its length (divided by the pitch). Every sound started goes to <see cref="World.Audio"/>,
/// except from a muted source.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _playing, _paused;
    double _startedAt;  // real time at which _offset was reached
    double _offset;     // seconds into the clip

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set { if (value != _clip) { _clip = value; Stop(); } }
    }

    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }

    /// <summary>Playback rate, 1 = as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Max(0, value) : 1;
            if (IsPlaying) Rebase();
            _pitch = p;
        }
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing whenever the component is switched on (objects switched off and on restart their sound).</summary>
    public bool PlayOnEnable { get; set; }

    // Frame times are floats: a clip of one second ends on the 50th frame of 0.02 s although they add up a hair short.
    const double EndTolerance = 1e-6;

    public bool IsPlaying => _playing && !_paused && (Loop ? _clip!.Length > 0 : RawPosition < _clip!.Length - EndTolerance);
    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (!_playing) return 0;
            double t = RawPosition;
            return (float)(Loop && _clip!.Length > 0 ? t % _clip.Length : Math.Min(t, _clip!.Length));
        }
    }

    double RawPosition => _paused ? _offset : _offset + (World.Time.UnscaledNow - _startedAt) * _pitch;

    public void Play()
    {
        if (!CanPlay(_clip, "Play")) return;
        _playing = true;
        _paused = false;
        _offset = 0;
        _startedAt = World.Time.UnscaledNow;
        Heard(_clip!, _volume);
    }

    public void Stop() { _playing = false; _paused = false; }

    public void Pause()
    {
        if (!IsPlaying) return;
        _offset = RawPosition;
        _paused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        _paused = false;
        _startedAt = World.Time.UnscaledNow;
    }

    /// <summary>Plays a clip once over whatever the source is playing, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        Heard(clip!, _volume * (float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale)));
    }

    /// <summary>Plays a clip once at a point of the current world; volumes above 1 are louder than the clip.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        if (clip is null) { Log.Warning("A sound was asked to play at a point without a clip."); return; }
        world.Audio.Record(clip, position, float.IsNaN(volume) ? 0 : Math.Max(0, volume));
    }

    bool CanPlay(AudioClip? clip, string what)
    {
        if (clip is null) { Log.Warning($"{what} on the audio source of '{SceneObject.Name}' has no clip."); return false; }
        if (!IsActiveAndEnabled) { Log.Warning($"{what} on the audio source of '{SceneObject.Name}': the source is switched off."); return false; }
        return true;
    }

    void Heard(AudioClip clip, float volume)
    {
        if (!Mute) World.Audio.Record(clip, Transform.Position, volume);
    }

    void Rebase()
    {
        _offset = RawPosition;
        _startedAt = World.Time.UnscaledNow;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && _clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
