namespace Kestra.Game;

/// <summary>The difficulty sliders' words, by the slider's value rounded to the nearest level.</summary>
public static class DifficultyLabels
{
    static readonly string[] English = ["Easy", "Medium", "Hard"];
    static readonly string[] Arabic = ["سهل", "متوسط", "صعب"];

    /// <summary>The word for the value, or null for a value that is no level.</summary>
    public static string? For(float value, bool english)
    {
        float level = MathF.Round(value, MidpointRounding.ToEven);
        if (level is not (0 or 1 or 2)) return null;
        return english ? English[(int)level] : Kestra.Services.ArabicShaper.Shape(Arabic[(int)level]);
    }

    /// <summary>The level a slider value stands for: the value cut to a whole number.</summary>
    public static AIDifficulty Level(float value) => (AIDifficulty)(int)value;
}
