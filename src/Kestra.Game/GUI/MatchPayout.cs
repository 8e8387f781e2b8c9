using System.Globalization;
using Kestra.Game.Managers;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// What the end of a match pays, decided once from its <see cref="MatchEnd"/> for time-up and an automatic victory
/// alike: the result from the local side, each side's end-of-match coins, what goes into the profile, what is
/// recorded for a challenge or the campaign, and what is reported. <see cref="MatchPayer"/> applies it; the end
/// window shows it.
/// </summary>
public readonly record struct MatchPayout
{
    /// <summary>A challenge's result against its enemy; no enemy is a fault the payer logs.</summary>
    public readonly record struct ChallengeResult(int? EnemyId, bool Success);

    /// <summary>The campaign after the match: one more opponent defeated or not, and the secret kept or lost.</summary>
    public readonly record struct CampaignResult(bool Defeated, bool Secret);

    /// <summary>An analytics event with its one parameter.</summary>
    public readonly record struct AnalyticsEvent(string Name, string Parameter, string Value);

    public MatchResult Result { get; init; }

    /// <summary>The partner left before time-up: this side's automatic victory.</summary>
    public bool AutoVictory { get; init; }

    public int LocalSlot { get; init; }
    public int OpponentSlot => 1 - LocalSlot;

    /// <summary>The end-of-match coins of the local side, and of the opponent (none for a partner who left).</summary>
    public int EndCoins { get; init; }
    public int OpponentEndCoins { get; init; }

    /// <summary>The local side's tally with its end coins: what the match pays this profile.</summary>
    public int MatchCoins { get; init; }

    public int CoinCap { get; init; }
    public double CoinsBefore { get; init; }
    public double CoinsAfter { get; init; }

    /// <summary>The whole part of the profile's experience before the match's, where the bar starts.</summary>
    public float ExperienceBefore { get; init; }

    /// <summary>The experience this match adds.</summary>
    public float Experience { get; init; }

    public int LevelPoints { get; init; }
    public ChallengeResult? Challenge { get; init; }
    public CampaignResult? Campaign { get; init; }
    public MatchAchievements Achievements { get; init; }
    public bool ClimbsLeaderboard { get; init; }

    /// <summary>What the running score total gains; null when the end keeps no score total (an automatic victory).</summary>
    public int? ScoreAdded { get; init; }

    public AnalyticsEvent? Analytics { get; init; }

    /// <summary>Achievements need the signed-in player's coins of the match at least this high.</summary>
    public const int HoarderCoins = 250;

    public static MatchPayout Decide(in MatchEnd end)
    {
        bool second = end.LocalSlot == 1;
        int mine = second ? end.P2Score : end.P1Score, theirs = second ? end.P1Score : end.P2Score;
        var result = end.PartnerLeft ? AutoVictoryResult(end) : EndGameRules.Decide(mine, theirs);
        bool won = result == MatchResult.Win;

        int endCoins = EndGameRules.MatchEndCoins(won);
        // A partner who left gets nothing more; otherwise each side is paid by its own result.
        int opponentEndCoins = end.PartnerLeft ? 0 : EndGameRules.MatchEndCoins(theirs > mine);
        int coins = end.LocalCoins?.TallyWith(endCoins) ?? 0;
        int cap = end.PartnerLeft ? EndGameRules.AutoVictoryCoinCap : EndGameRules.TimeUpCoinCap;

        float before = (float)Math.Truncate(end.ProfileExperience);
        float experience = second ? end.P2XP : end.P1XP;
        int points = end.LevelOf is { } levelOf
            ? EndGameRules.LevelPoints(levelOf(before), levelOf(end.ProfileExperience + experience))
            : 0;

        var achievements = coins >= HoarderCoins ? MatchAchievements.Hoarder : MatchAchievements.None;
        // Offline a win at time-up was against the computer; an automatic victory counts as a real one.
        if (won && (end.Online || end.PartnerLeft)) achievements |= MatchAchievements.Winner | EndGameRules.Margin(end.P1Score, end.P2Score);
        else if (won) achievements |= MatchAchievements.PlayingWithYourself;

        return new MatchPayout
        {
            Result = result,
            AutoVictory = end.PartnerLeft,
            LocalSlot = end.LocalSlot,
            EndCoins = endCoins,
            OpponentEndCoins = opponentEndCoins,
            MatchCoins = coins,
            CoinCap = cap,
            CoinsBefore = end.ProfileCoins,
            CoinsAfter = EndGameRules.PayCoins(end.ProfileCoins, coins, cap),
            ExperienceBefore = before,
            Experience = experience,
            LevelPoints = points,
            Challenge = !end.PartnerLeft && end.MatchType == MatchType.Challenge
                ? new ChallengeResult(end.EnemyId, won && end.ChallengeSuccess) : null,
            Campaign = !end.PartnerLeft && end.MatchType == MatchType.Campaign
                ? new CampaignResult(won, won && end.CampaignSecret && theirs == 0 && end.Hard) : null,
            Achievements = achievements,
            ClimbsLeaderboard = won,
            ScoreAdded = end.PartnerLeft ? null : ScoreOf(end.ScoreText),
            Analytics = end.PartnerLeft ? null : Analytic(result),
        };
    }

    /// <summary>
    /// The partner left: a win with a lead, and for the second player a level score too. There is no draw: the one
    /// left either won or lost.
    /// </summary>
    static MatchResult AutoVictoryResult(in MatchEnd end)
    {
        bool won = end.LocalSlot == 1 ? end.P2Score >= end.P1Score : end.P1Score > end.P2Score;
        return won ? MatchResult.Win : MatchResult.Lose;
    }

    /// <summary>A score label's whole number; a text that is not one counts as 0.</summary>
    static int ScoreOf(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int score) ? score : 0;

    static AnalyticsEvent Analytic(MatchResult result) => result switch
    {
        MatchResult.Win => new("Win", "Level", "Completed"),
        MatchResult.Draw => new("Draw", "Level", "Finish"),
        _ => new("Lose", "Level", "NotComplete"),
    };
}
