/*
 * Drives the offline difficulty from its own slider, with the same load and save path as
 * K_DifficultySlider. Both use the same preference and the same manager property, so the slider
 * moved last decides the difficulty; neither moves the other's handle.
 */
namespace Kestra.Game;

/// <summary>The Arabic screen's difficulty slider: as the other, always labelled in Arabic.</summary>
public sealed class K_DifficultySliderArabic : Component
{
    static readonly WorldLocal<K_DifficultySliderArabic?> _ins = new();
    public static K_DifficultySliderArabic? ins { get => _ins.Value; private set => _ins.Value = value; }

    public Slider? Slider;
    public Text? Label;
    public int Switch;
    public string Diff = "";

    protected override void OnStart()
    {
        ins = this;
        Switch = Prefs.GetInt(PrefKeys.Lang);
        Slider ??= GetComponent<Slider>();
        if (Slider is null) { Log.Error($"The difficulty slider '{Name}' has no slider."); return; }
        Slider.SetValueWithoutNotify(Prefs.GetInt(PrefKeys.AIDifficulty));
        // Pushed to the manager by hand, because the silent set above raises no change event.
        Grid.GameManager.OfflineDifficulty = DifficultyLabels.Level(Slider.Value);
        Relabel(Slider.Value);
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
        // The language is fixed here, so Lang has no say in the word; a value that rounds outside
        // 0 to 2 leaves the label and Diff unchanged.
        if (DifficultyLabels.For(value, english: false) is not { } word) return;
        Diff = word;
        if (Label is not null) Label.Content = word;
    }
}
