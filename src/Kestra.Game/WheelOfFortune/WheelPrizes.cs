namespace Kestra.Game.WheelOfFortune;

/// <summary>What the prize wheel pays by the whole degrees of its final turn; the sectors of the wheel's picture.</summary>
public static class WheelPrizes
{
    static readonly (int From, int To, int Coins)[] Sectors =
    [
        (0, 22, 100), (24, 66, 10), (68, 107, 5), (109, 159, 300),
        (161, 199, 100), (201, 246, 1), (248, 291, 50), (294, 329, 30),
    ];

    /// <summary>The lines between sectors, and anything the table misses, pay 100.</summary>
    public const int Otherwise = 100;
    /// <summary>The table's largest prize.</summary>
    public const int TopPrize = 300;

    /// <summary>The coins for a wheel turned <paramref name="zDegrees"/> about its axis (any angle; brought into 0..360 first).</summary>
    public static int CoinsAt(float zDegrees)
    {
        if (!float.IsFinite(zDegrees)) return Otherwise;
        int whole = (int)Mathx.Repeat(zDegrees, 360);
        foreach (var (from, to, coins) in Sectors)
            if (whole >= from && whole <= to) return coins;
        return Otherwise;
    }
}
