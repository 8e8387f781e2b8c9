using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>The difficulty sliders' words, by the slider's value rounded to the nearest level.</summary>
public static class DifficultyLabels
{
    /// <summary>The levels' keys in the localisation tables.</summary>
    static readonly string[] Keys = ["Easy", "Medium", "Hard"];

    /// <summary>The word for the value (English: in the interface's language; else the Arabic table's), or null for a value that is no level.</summary>
    public static string? For(float value, bool english)
    {
        float level = MathF.Round(value, MidpointRounding.ToEven);
        if (level is not (0 or 1 or 2)) return null;
        string key = Keys[(int)level];
        return english ? LocalizationManager.Text(key) : LocalizationResources.Table(LocalizationManager.ArabicResource).GetValueOrDefault(key, key);
    }

    /// <summary>The level a slider value stands for: the value cut to a whole number.</summary>
    public static AIDifficulty Level(float value) => (AIDifficulty)(int)value;
}
