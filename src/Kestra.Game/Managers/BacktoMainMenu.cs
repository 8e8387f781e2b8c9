using System.Collections;
using Kestra.Game.Generic;

namespace Kestra.Game.Managers;

/// <summary>Flags carried from the menus into a match and back; lives from its first scene to the end of the run.</summary>
public sealed class BacktoMainMenu : Component
{
    static readonly ManagerSlot<BacktoMainMenu?> _ins = new();
    public static BacktoMainMenu? ins { get => _ins.Value; private set => _ins.Value = value; }

    /// <summary>The kind of match started from the menu: 0 single match, 1 campaign.</summary>
    public int Type_Match;
    /// <summary>A campaign level was opened.</summary>
    public bool back_game_Play;
    /// <summary>A boss match is running.</summary>
    public bool boss_Phase;
    public bool Done;
    /// <summary>The match music clip.</summary>
    public AudioClip? clip;
    public AudioClip? StartMain;
    public AudioSource[] sounds = [];

    protected override void OnStart() => StartRoutine(Begin());

    /// <summary>Plays the start clip on the first of <see cref="sounds"/>.</summary>
    public void play_Music_Start()
    {
        if (sounds.Length == 0 || !sounds[0].Exists())
        {
            Log.Warning("The start music has no sound source.");
            return;
        }
        sounds[0].Clip = StartMain;
        sounds[0].Play();
    }

    IEnumerator Begin()
    {
        yield return Wait.Seconds(1);
        ins = this;
        Done = true;
        if (!Prefs.HasKey(PrefKeys.CampaignLevel)) Prefs.SetInt(PrefKeys.CampaignLevel, 0);
        if (!Prefs.HasKey(PrefKeys.AIDifficulty)) Prefs.SetInt(PrefKeys.AIDifficulty, (int)AIDifficulty.Normal);
        SceneObject.KeepAcrossScenes = true;
    }
}
