namespace Kestra.Engine;

public static partial class Mathx
{
    // Lattice hash: a fixed shuffle of 0..255, doubled so two lookups never need wrapping.
    static readonly byte[] Lattice = BuildLattice();

    /// <summary>
    /// Smooth two-dimensional gradient noise in [0, 1], the same for the same point on every machine.
    /// Whole-number points give 0.5; the pattern repeats every 256 units.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;

        int a = Lattice[xi] + yi, b = Lattice[xi + 1] + yi;
        float n00 = Gradient(Lattice[a], dx, dy);
        float n10 = Gradient(Lattice[b], dx - 1f, dy);
        float n01 = Gradient(Lattice[a + 1], dx, dy - 1f);
        float n11 = Gradient(Lattice[b + 1], dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float noise = LerpUnclamped(LerpUnclamped(n00, n10, u), LerpUnclamped(n01, n11, u), v);
        return Clamp01((noise + 1f) * 0.5f);
    }

    // Eight gradient directions: the four diagonals and the four axes.
    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static byte[] BuildLattice()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // xorshift32 drives a Fisher-Yates shuffle; fixed so the pattern never changes between builds.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        Array.Copy(table, 0, table, 256, 256);
        return table;
    }
}
