namespace Kestra.Game.PowerUps;

/// <summary>
/// One side's coins of one match, the single account every screen and the profile read: the coins picked up on the
/// pitch, the goal coins, the coins spilled again and the end-of-match coins. A spill only gives back coins this side
/// picked up in this match, so the saved balance is never touched before the end. Once the result is decided the
/// account is closed: play no longer changes it, and only the end-of-match coins are booked, once.
/// </summary>
public sealed class MatchCoinAccount
{
    public int Picked { get; private set; }
    public int GoalCoins { get; private set; }
    public int Spilled { get; private set; }
    public int EndCoins { get; private set; }

    /// <summary>The result is decided: no pickup, goal coin or spill changes the account any more.</summary>
    public bool Closed { get; private set; }

    /// <summary>The end-of-match coins are booked (none, for a side that is paid nothing more).</summary>
    public bool Settled { get; private set; }

    /// <summary>Coins picked up in this match and not yet spilled again: all a spill can take.</summary>
    public int Spillable => Picked - Spilled;

    /// <summary>What the match pays this side: never below 0, since spills come out of the pickups.</summary>
    public int Tally => Picked + GoalCoins - Spilled + EndCoins;

    /// <summary>The tally once these end coins are booked; end coins already booked stay what they are.</summary>
    public int TallyWith(int endCoins) => Settled ? Tally : Tally + Math.Max(endCoins, 0);

    /// <summary>A coin picked up on the pitch; false once the account is closed.</summary>
    public bool Pick()
    {
        if (Closed) return false;
        Picked++;
        return true;
    }

    /// <summary>Coins for a goal; false once the account is closed.</summary>
    public bool AddGoalCoins(int amount)
    {
        if (Closed || amount <= 0) return false;
        GoalCoins += amount;
        return true;
    }

    /// <summary>How many of <paramref name="drawn"/> coins a spill takes (none once closed); they are booked as spilled.</summary>
    public int Spill(int drawn)
    {
        int count = SpillLimit(drawn);
        Spilled += count;
        return count;
    }

    /// <summary>The coins a spill could take, without booking them.</summary>
    public int SpillLimit(int drawn) => Closed ? 0 : Math.Clamp(drawn, 0, Spillable);

    /// <summary>
    /// Books the end-of-match coins, closing the account if it was still open; returns false, booking nothing, when
    /// they are booked already: a match pays its end once.
    /// </summary>
    public bool Settle(int endCoins)
    {
        if (Settled) return false;
        EndCoins = Math.Max(endCoins, 0);
        Closed = Settled = true;
        return true;
    }

    /// <summary>Closes the account to play: the result is decided.</summary>
    public void Close() => Closed = true;
}
