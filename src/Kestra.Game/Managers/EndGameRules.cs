using Kestra.Game.GUI;

namespace Kestra.Game.Managers;

/// <summary>The arithmetic of a match's payout: result, end coins, coin caps, level points and the margin achievements.</summary>
public static class EndGameRules
{
    /// <summary>The cap on the profile's coins at time-up, and after an automatic victory.</summary>
    public const int TimeUpCoinCap = 20000, AutoVictoryCoinCap = 99999;

    /// <summary>
    /// Seconds before time-up within which a partner who leaves has reached time-up on its own device (the peers'
    /// clocks differ by a little): the one left gets the ordinary end, not an automatic victory.
    /// </summary>
    public const float AutoVictoryCutoff = 2;

    /// <summary>Whether a partner leaving at this match time left before time-up, and so forfeits.</summary>
    public static bool LeftBeforeTimeUp(float matchTime, float matchLength) => matchTime < matchLength - AutoVictoryCutoff;

    /// <summary>Stat points given for each level gained.</summary>
    public const int PointsPerLevel = 3;

    /// <summary>The highest level the bar fills to and levels still give points below.</summary>
    public const int TopLevel = 25;

    public static MatchResult Decide(int myScore, int opponentScore)
        => myScore == opponentScore ? MatchResult.Draw : myScore > opponentScore ? MatchResult.Win : MatchResult.Lose;

    /// <summary>
    /// The balance after adding a match's coins under a cap. A balance already above the cap (coins bought or won
    /// elsewhere) is kept as it is; the cap only stops the match's coins from going over it.
    /// </summary>
    public static double PayCoins(double balance, int matchCoins, int cap)
    {
        double whole = Math.Floor(balance);
        if (whole >= cap) return balance;
        return Math.Max(Math.Min(whole + matchCoins, cap), 0);
    }

    /// <summary>The margin achievement of a win, if any: 10 goals or more, then 5 or more.</summary>
    public static MatchAchievements Margin(int p1Score, int p2Score)
    {
        int margin = Math.Abs(p1Score - p2Score);
        if (margin >= 10) return MatchAchievements.Annihilation;
        if (margin >= 5) return MatchAchievements.Domination;
        return MatchAchievements.None;
    }

    /// <summary>The end-of-match coins: a win pays more than a loss or a draw.</summary>
    public static int MatchEndCoins(bool won) => won ? K_Constants.COINS_PER_WIN : K_Constants.COINS_PER_LOSS;

    /// <summary>Stat points for the levels gained between two levels; none from the top level on.</summary>
    public static int LevelPoints(int startLevel, int endLevel)
        => startLevel < TopLevel && endLevel > startLevel ? PointsPerLevel * (endLevel - startLevel) : 0;
}
