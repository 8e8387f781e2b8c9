/*
 * Keeps the manager's offline difficulty, the stored preference and a label in step with one
 * slider. OnStart loads the preference into the slider, and from then on OnSliderChange carries
 * each move to all three.
 */
namespace Kestra.Game;

/// <summary>The offline difficulty slider (0 Easy, 1 Normal, 2 Hard), labelled in the interface's language.</summary>
public sealed class K_DifficultySlider : Component
{
    static readonly WorldLocal<K_DifficultySlider?> _ins = new();
    public static K_DifficultySlider? ins { get => _ins.Value; private set => _ins.Value = value; }

    public Slider? Slider;
    public Text? Label;
    public int Switch;
    public string DiffEng = "";

    protected override void OnStart()
    {
        ins = this;
        Switch = Prefs.GetInt(PrefKeys.Lang);
        Slider ??= GetComponent<Slider>();
        // Without a slider the manager's difficulty stays as it was and no handler is attached,
        // though ins is already set.
        if (Slider is null) { Log.Error($"The difficulty slider '{Name}' has no slider."); return; }
        // Set silently and before the handler is attached, so loading does not write the
        // preference back.
        Slider.SetValueWithoutNotify(Prefs.GetInt(PrefKeys.AIDifficulty));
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
        // A Lang other than 0 picks English, so value 1 reads "Medium"; a value that rounds
        // outside 0 to 2 gives null and the old word stays.
        if (DifficultyLabels.For(value, Prefs.GetInt(PrefKeys.Lang) != 0) is not { } word) return;
        DiffEng = word;
        if (Label is not null) Label.Content = word;
    }
}
