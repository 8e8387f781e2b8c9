using Kestra.Game.Language;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>The language choice and the layouts of the two-part Arabic names the campaign and challenge screens show.</summary>
internal static class CampaignTexts
{
    public enum ArabicLayout
    {
        /// <summary>First part, a space, second part: the campaign ladder.</summary>
        FirstSpaceSecond,
        /// <summary>Second part, a line break, first part: the challenge screen.</summary>
        SecondBreakFirst,
        /// <summary>Second part, a space, first part: the match's opponent label.</summary>
        SecondSpaceFirst,
    }

    /// <summary>Any stored language other than Arabic (0) reads as English.</summary>
    public static bool English => LocalizationManager.English;

    public static string ArabicName(K_EnemyCharacter enemy, ArabicLayout layout) => Join(enemy.ArabicName, layout);

    /// <summary>The two ";"-separated parts in the layout's order; a text without the separator shows whole.</summary>
    public static string Join(string text, ArabicLayout layout)
    {
        int split = text.IndexOf(';');
        if (split < 0) return text;
        string first = text[..split], second = text[(split + 1)..];
        return layout switch
        {
            ArabicLayout.FirstSpaceSecond => first + " " + second,
            ArabicLayout.SecondBreakFirst => second + "\n" + first,
            _ => second + " " + first,
        };
    }
}
