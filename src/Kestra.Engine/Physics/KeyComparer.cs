namespace Kestra.Engine;

/// <summary>
/// Hashes packed keys (collider id pairs, grid cells) by mixing all their bits: the default hash of a long folds its
/// halves together, which makes pairs of small ids collide by the thousand.
/// </summary>
internal sealed class KeyComparer : IEqualityComparer<long>
{
    public static readonly KeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => Hash(key);

    public static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);

    /// <summary>The home slot of a key in an open-addressed table of <paramref name="mask"/> + 1 slots.</summary>
    public static int Slot(long key, int mask) => Hash(key) & mask;
}
