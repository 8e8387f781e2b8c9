using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// The music switch, the music volume slider and the in-match music icon. The switch keeps "MusicEnabled" as a
/// whole number (0 off, 1 on), the slider as a fraction; the store reads either form as the other, so a muted
/// switch is silence for the music player too.
/// </summary>
public sealed class K_MusicButton : Component
{
    public Image? _button;
    /// <summary>An optional second icon.</summary>
    public Image? button;
    /// <summary>The icon of the menu's copy.</summary>
    public Image? buttonM;
    public string active_Music = "MusicOn", Mute_Music = "MusicOff";
    public Slider? slider;
    public float value;
    public AudioSource[] NewSound = [];
    /// <summary>The switch sits in a match.</summary>
    public bool playGame;
    /// <summary>The in-match icon has no menu copy.</summary>
    public bool GamePlay;
    /// <summary>The slider sits in a match.</summary>
    public bool gameplay;
    public bool _enabled;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } b) b.Clicked += OnTap;
        if (GetComponent<Slider>() is { } s) slider ??= s;
    }

    protected override void OnStart()
    {
        _enabled = Prefs.GetInt(PrefKeys.MusicEnabled) == 1;
        if (_button is not null) ShowIcon(_enabled ? active_Music : Mute_Music);
        if (slider is null) return;
        slider.SetValueWithoutNotify(Prefs.GetFloat(PrefKeys.MusicEnabled));
        value = slider.Value;
        slider.ValueChanged += OnSliderChange;
    }

    public void OnTap()
    {
        switch (Prefs.GetInt(PrefKeys.MusicEnabled))
        {
            case 1:
                Prefs.SetInt(PrefKeys.MusicEnabled, 0);
                _enabled = false;
                ShowIcon(Mute_Music);
                PlayMusic(false);
                break;
            case 0:
                Prefs.SetInt(PrefKeys.MusicEnabled, 1);
                _enabled = true;
                ShowIcon(active_Music);
                PlayMusic(true);
                break;
        }
    }

    void PlayMusic(bool on)
    {
        if (K_Sound_p.ins is not { } music) return;
        if (!playGame) music.Welcome_Clip_play(on);
        else if (BacktoMainMenu.ins is { boss_Phase: true }) music.Boss_Clip_play(on);
        else music.play_sound_Random(on ? 1 : 0, false, 0);
    }

    public void OnSliderChange(float v)
    {
        float before = Prefs.GetFloat(PrefKeys.MusicEnabled);
        value = v;
        Prefs.SetFloat(PrefKeys.MusicEnabled, v);
        if (K_Sound_p.ins is not { } music) return;
        if (music.score.Exists()) music.score!.Volume = v;
        if (before <= 0 && !gameplay)
        {
            music.SceneObject.SetActive(false);
            music.SceneObject.SetActive(true);
        }
    }

    /// <summary>The in-match icon: shows the opposite of the stored switch, and changes neither it nor the music.</summary>
    public void onTapGameGround()
    {
        Grid.GameManager.PlayClickSound();
        string sprite = Prefs.GetInt(PrefKeys.MusicEnabled) == 1 ? Mute_Music : active_Music;
        if (_button is not null) _button.Sprite = sprite;
        if (!GamePlay && buttonM is not null) buttonM.Sprite = sprite;
    }

    public void playSound() { foreach (var s in NewSound) if (s.Exists()) s.Mute = false; }
    public void StopSound() { foreach (var s in NewSound) if (s.Exists()) s.Mute = true; }

    public void setPrefab()
    {
        if (Prefs.GetFloat(PrefKeys.MusicEnabled) == 1) ShowIcon(active_Music);
        else if (Prefs.GetInt(PrefKeys.MusicEnabled) == 0) ShowIcon(Mute_Music);
    }

    void ShowIcon(string sprite)
    {
        if (_button is not null) _button.Sprite = sprite;
        if (button is not null) button.Sprite = sprite;
    }
}
