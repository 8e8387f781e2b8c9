namespace Kestra.Game.PowerUps;

/// <summary>
/// The seeds of coin spills. Offline one device decides, so the rounded time does. Online every peer must throw
/// the same coins, and peers' clocks never agree to the second: the seed comes from what every peer of the match
/// has counted alike instead.
/// </summary>
public static class CoinSpillSeed
{
    /// <summary>What is spilling: a hit player (by id) or a coin power-up's burst.</summary>
    public const int BurstStream = 2;

    /// <summary>The time in seconds rounded to a whole number, halves to even.</summary>
    public static int FromTime(float seconds) => float.IsFinite(seconds) ? Mathx.RoundToInt(seconds) : 0;

    /// <summary>A seed for the <paramref name="ordinal"/>-th spill of a stream in a match, the same on every peer.</summary>
    public static int Shared(int gameId, int stream, int ordinal)
    {
        // SplitMix-style finaliser over the three numbers: neighbouring spills get unrelated seeds.
        ulong z = ((ulong)(uint)gameId << 40) ^ ((ulong)(uint)stream << 32) ^ (uint)ordinal;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(uint)(z ^ (z >> 31));
    }
}
