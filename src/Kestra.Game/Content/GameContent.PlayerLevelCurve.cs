namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>
    /// The share of <c>MaxExperience</c> each level costs, over level / <c>MaxLevel</c>: about one win for level 2,
    /// a dozen matches a level in the middle, some thirty at the top. Flat keys keep it rising and above 0.
    /// </summary>
    internal static readonly Curve LevelExperienceCurve = new(
        new CurveKey(0, 0.008f),
        new CurveKey(0.2f, 0.03f),
        new CurveKey(0.5f, 0.1f),
        new CurveKey(1, 0.3f));
}
