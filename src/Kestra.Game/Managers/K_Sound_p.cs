using System.Collections;
using Kestra.Game.Generic;

namespace Kestra.Game.Managers;

/// <summary>
/// The menu, boss and match music on its object's sound source. It lives from its first scene to the end of the
/// run, and on a first start it seeds the music and sound volumes.
/// </summary>
public sealed class K_Sound_p : Component
{
    public const string PlaylistControllerName = "PlaylistController";
    const float FirstStartVolume = 0.5f;

    static readonly ManagerSlot<K_Sound_p?> _ins = new();
    public static K_Sound_p? ins { get => _ins.Value; private set => _ins.Value = value; }

    /// <summary>The music source.</summary>
    public AudioSource? score;
    public AudioClip? Welcome_Clip;
    public AudioClip? Boss_Clip;
    /// <summary>The match music, one per arena backdrop.</summary>
    public AudioClip[] clips = [];
    /// <summary>The match clip last chosen; restarts play it again.</summary>
    public AudioClip? NowPlay;
    /// <summary>The playlist package's controller has been switched off.</summary>
    public bool found;

    protected override void OnStart() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        ins = this;
        if (!Prefs.HasKey(PrefKeys.MusicEnabled)) Prefs.SetFloat(PrefKeys.MusicEnabled, FirstStartVolume);
        if (!Prefs.HasKey(PrefKeys.SoundsEnabled)) Prefs.SetFloat(PrefKeys.SoundsEnabled, FirstStartVolume);
        SceneObject.KeepAcrossScenes = true;
        var source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.Volume = MusicVolume;
            source.Clip = Welcome_Clip;
        }
        score = source;
        yield return Wait.Seconds(1.9f);
        if (MusicVolume > 0) Welcome_Clip_play(true);
    }

    int _searchedAt = -1;

    protected override void OnFrame()
    {
        // Searching again is worth it only once the scene has changed since the last look.
        if (found) { Sleep(); return; }
        if (World.HierarchyStamp == _searchedAt) return;
        _searchedAt = World.HierarchyStamp;
        var controller = SceneObject.Find(PlaylistControllerName);
        if (controller is null) return;
        controller.SetActive(false);
        found = true;
    }

    /// <summary>The menu music: true plays it at the music volume when music is on, false pauses the music.</summary>
    public void Welcome_Clip_play(bool work) => PlayAtMusicVolume(work, Welcome_Clip);

    /// <summary>The boss music, as <see cref="Welcome_Clip_play"/>.</summary>
    public void Boss_Clip_play(bool work) => PlayAtMusicVolume(work, Boss_Clip);

    /// <summary>
    /// The match music: <paramref name="work"/> 1 plays <c>clips[index]</c> when <paramref name="w"/> is set (and
    /// remembers it) or the remembered clip otherwise, when music is on; 0 pauses; anything else does nothing.
    /// </summary>
    public void play_sound_Random(int work, bool w, int index)
    {
        if (work == 0) { Source()?.Pause(); return; }
        if (work != 1) return;
        if (w)
        {
            if ((uint)index >= (uint)clips.Length)
            {
                Log.Error($"There is no match music {index}; {clips.Length} clips are set.");
                return;
            }
            NowPlay = clips[index];
        }
        if (Source() is not { } source) return;
        source.Clip = NowPlay;
        if (MusicVolume > 0) source.Play();
    }

    void PlayAtMusicVolume(bool work, AudioClip? clip)
    {
        if (Source() is not { } source) return;
        if (!work) { source.Pause(); return; }
        source.Clip = clip;
        float volume = MusicVolume;
        source.Volume = volume;
        if (volume > 0) source.Play();
    }

    static float MusicVolume => Prefs.GetFloat(PrefKeys.MusicEnabled);

    AudioSource? Source()
    {
        if (score.Exists()) return score;
        Log.Warning("The music has no sound source.");
        return null;
    }
}
