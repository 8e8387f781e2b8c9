using Kestra.Game.Managers;

namespace Kestra.Game.Challenges;

/// <summary>The text of one challenge rule; Arabic texts hold two parts separated by ";".</summary>
public sealed class ChallengeDescription
{
    public ChallengeType Challenge;
    public string DescriptionString = "";

    public ChallengeDescription() { }

    public ChallengeDescription(ChallengeType challenge, string text)
    {
        Challenge = challenge;
        DescriptionString = text;
    }

    /// <summary>The first entry for the rule, or none.</summary>
    public static string? Find(ChallengeDescription[] descriptions, ChallengeType challenge)
    {
        foreach (var d in descriptions) if (d is not null && d.Challenge == challenge) return d.DescriptionString;
        return null;
    }
}
