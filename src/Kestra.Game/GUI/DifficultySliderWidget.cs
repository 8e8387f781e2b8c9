/*
 * Keeps the difficulty in step between the slider, the stored preference, the game manager and the
 * label. OnStart loads the stored level, and OnSliderChange writes each later change back.
 * Subclasses pick the label's language and receive each new word through Became.
 */
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>What the two difficulty sliders share: the stored level on the slider, and every change stored and played.</summary>
public abstract class DifficultySliderWidget : Component
{
    public Slider? Slider;
    public Text? Label;
    public int Switch;

    /// <summary>Whether the label is in English.</summary>
    protected abstract bool English { get; }

    protected abstract void Became(string word);

    protected override void OnStart()
    {
        Switch = LocalizationManager.English ? 1 : 0;
        Slider ??= GetComponent<Slider>();
        if (Slider is null) { Log.Error($"The difficulty slider '{Name}' has no slider."); return; }
        Slider.SetValueWithoutNotify(Prefs.GetInt(PrefKeys.AIDifficulty));
        Grid.GameManager.OfflineDifficulty = DifficultyLabels.Level(Slider.Value);
        Relabel(Slider.Value);
        // Subscribed last, so loading the stored level above does not run this handler and write
        // the preference again.
        Slider.ValueChanged += OnSliderChange;
    }

    public void OnSliderChange(float value)
    {
        var level = DifficultyLabels.Level(value);
        Grid.GameManager.OfflineDifficulty = level;
        Prefs.SetInt(PrefKeys.AIDifficulty, (int)level);
        Relabel(value);
    }

    void Relabel(float value)
    {
        // A value that rounds to no level, such as 3, leaves the label alone and skips Became.
        if (DifficultyLabels.For(value, English) is not { } word) return;
        Became(word);
        if (Label is not null) Label.Content = word;
    }
}
