using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>
/// The sound switch and the sound volume slider. The switch keeps "SoundsEnabled" as a whole number (0 off, 1 on),
/// the slider as a fraction; the store reads either form as the other, so muting is seen by every reader.
/// </summary>
public sealed class K_SoundButton : Component
{
    public Image? _button;
    /// <summary>The icon of the menu's copy of this switch.</summary>
    public Image? buttonS;
    public string active_sound = "SoundOn", mute_sound = "SoundOff";
    public Slider? slide;
    public float value;
    /// <summary>The sample sound played when the sound comes on or the volume changes.</summary>
    public AudioSource? Gezom;
    public bool GamePlay;
    public bool _enabled;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnDFClick;
        if (GetComponent<Slider>() is { } slider) slide ??= slider;
    }

    protected override void OnStart()
    {
        _enabled = Prefs.GetInt(PrefKeys.SoundsEnabled) == 1;
        if (_button is not null) ShowIcon(_enabled);
        if (slide is null) return;
        slide.SetValueWithoutNotify(Prefs.GetFloat(PrefKeys.SoundsEnabled));
        value = slide.Value;
        slide.ValueChanged += OnSliderChange;
    }

    public void OnDFClick()
    {
        _enabled = Prefs.GetInt(PrefKeys.SoundsEnabled) == 1;
        Grid.GameManager.PlayClickSound();
        _enabled = !_enabled;
        Grid.GameManager.SetSoundEnabled(_enabled);
        // The game manager read the setting at start-up; it follows the switch so a mute silences this run too.
        Grid.GameManager.SoundsEnabled = _enabled;
        ShowIcon(_enabled);
        if (!Gezom.Exists()) return;
        if (_enabled) Gezom!.Play();
        else Gezom!.Stop();
    }

    public void OnSliderChange(float v)
    {
        value = v;
        Prefs.SetFloat(PrefKeys.SoundsEnabled, v);
        Grid.GameManager.SoundsEnabled = v > 0;
        if (!Gezom.Exists()) return;
        Gezom!.Volume = v;
        Gezom.SceneObject.SetActive(false);
        Gezom.SceneObject.SetActive(true);
        Gezom.Play();
    }

    void ShowIcon(bool on)
    {
        string sprite = on ? active_sound : mute_sound;
        if (_button is not null) _button.Sprite = sprite;
        if (!GamePlay && buttonS is not null) buttonS.Sprite = sprite;
    }
}
