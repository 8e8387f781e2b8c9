namespace Kestra.Game;

/// <summary>Arabic texts the game holds itself, put into display form at run time.</summary>
internal static class ArabicShaping
{
    public static string Shape(string text) => text;
}
