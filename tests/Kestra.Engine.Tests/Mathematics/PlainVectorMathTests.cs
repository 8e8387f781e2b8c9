/*
 * Holds PlainVectorMath to the results of System.Numerics bit for bit, so that either can stand in
 * for the other without changing a value. One test draws 200,000 seeded inputs per function, and
 * the other runs Lerp over each combination of a table of awkward floats. Both compute the
 * framework's answer and the plain one from the same input and pass them component by component to
 * SameBits.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

/// <summary>The plain forms against the framework's, bit for bit, over seeded random and edge inputs.</summary>
public class PlainVectorMathTests
{
    /// <summary>
    /// Values where a reordered or fused operation would show: signed zeros, subnormals, NaNs with
    /// different bits, infinities, and sizes whose products leave the float range, as 1e20 squared
    /// does.
    /// </summary>
    static readonly float[] Edges =
    [
        0f, -0f, 1f, -1f, 0.5f, float.Epsilon, -float.Epsilon, 1e-40f, -3e-39f, 1.1754942e-38f,
        float.NaN, BitConverter.UInt32BitsToSingle(0x7FC12345), BitConverter.UInt32BitsToSingle(0xFFC00001),
        float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 3e38f, 1e20f, 1e-20f,
    ];

    // Mostly game-sized values, some tiny or huge, some edges, some arbitrary bit patterns.
    static float Draw(Random random) => random.Next(10) switch
    {
        0 => Edges[random.Next(Edges.Length)],
        1 => BitConverter.UInt32BitsToSingle((uint)random.NextInt64(1L << 32)),
        2 => (float)(random.NextDouble() * 2 - 1) * 1e-30f,
        3 => (float)(random.NextDouble() * 2 - 1) * 1e30f,
        _ => (float)(random.NextDouble() * 20 - 10),
    };

    /// <summary>
    /// Arguments are evaluated left to right, so X, Y and Z take fixed places in the seeded
    /// sequence.
    /// </summary>
    static Vector3 Draw3(Random random) => new(Draw(random), Draw(random), Draw(random));

    // Where several different NaNs meet, which one's payload comes out depends on the order of operands inside the
    // framework's vector code; a NaN must still give a NaN.
    static void SameBits(float expected, float actual, bool anyNaN, string what)
    {
        // Bits are compared because == treats 0 and -0 as equal and a NaN as unequal to itself.
        uint e = BitConverter.SingleToUInt32Bits(expected), a = BitConverter.SingleToUInt32Bits(actual);
        Assert.True(e == a || (anyNaN && float.IsNaN(expected) && float.IsNaN(actual)), $"{what}: framework {e:X8}, plain {a:X8}");
    }

    /// <summary>
    /// Each name becomes a test case of its own and selects a branch of the switch below. The
    /// default branch runs lerp2, so a further name needs its own case there.
    /// </summary>
    public static TheoryData<string> Functions => ["rotate", "lerp3", "lerp2"];

    [Theory]
    [MemberData(nameof(Functions))]
    public void Gives_the_frameworks_bits(string function)
    {
        // The fixed seed makes a failure repeatable, and each function starts from the same point
        // of the sequence.
        var random = new Random(4127);
        for (int i = 0; i < 200_000; i++)
        {
            var v = Draw3(random);
            switch (function)
            {
                case "rotate":
                    var q = new Quaternion(Draw3(random), Draw(random));
                    // Odd rounds keep the raw quaternion, of whatever length, so the arithmetic
                    // must also agree away from unit length.
                    if (i % 2 == 0) q = Quaternion.Normalize(q);   // the turns the game uses
                    if (i % 7 == 0) v = i % 14 == 0 ? Vector3.UnitZ : Vector3.UnitX;   // the axes Forward and Right turn
                    var fr = Vector3.Transform(v, q);
                    var pr = PlainVectorMath.Rotate(v, q);
                    // Rotation adds up products of many inputs, so several NaNs can meet; any NaN
                    // is accepted for a NaN here.
                    for (int k = 0; k < 3; k++) SameBits(fr[k], pr[k], anyNaN: true, $"rotate {v} by {q}, [{k}]");
                    break;
                case "lerp3":
                    var w = Draw3(random);
                    // A third of the weights lie in 0 to 1; the others may be huge, negative or
                    // NaN, so a clamp in either version would show.
                    float t = i % 3 == 0 ? (float)random.NextDouble() : Draw(random);
                    var fl = Vector3.Lerp(v, w, t);
                    var pl = PlainVectorMath.Lerp(v, w, t);
                    // Lerp gets no such allowance: a NaN must carry the same bits.
                    for (int k = 0; k < 3; k++) SameBits(fl[k], pl[k], anyNaN: false, $"lerp {v} {w} {t}, [{k}]");
                    break;
                default:
                    // Splits the vector already drawn: X and Y make the start, Z and one fresh
                    // draw the end.
                    var a = new Vector2(v.X, v.Y);
                    var b = new Vector2(v.Z, Draw(random));
                    float s = i % 3 == 0 ? (float)random.NextDouble() : Draw(random);
                    var f2 = Vector2.Lerp(a, b, s);
                    var p2 = PlainVectorMath.Lerp(a, b, s);
                    for (int k = 0; k < 2; k++) SameBits(f2[k], p2[k], anyNaN: false, $"lerp {a} {b} {s}, [{k}]");
                    break;
            }
        }
    }

    [Fact]
    public void Lerp_gives_the_frameworks_bits_for_every_mix_of_edge_values()
    {
        foreach (float a in Edges)
            foreach (float b in Edges)
                foreach (float t in Edges)
                {
                    // X goes from a to b and Y from b to a, so one call tests both directions; Z
                    // runs between ordinary numbers beside them. Twenty edge values give 8,000
                    // calls.
                    var f = Vector3.Lerp(new Vector3(a, b, 1f), new Vector3(b, a, -1f), t);
                    var p = PlainVectorMath.Lerp(new Vector3(a, b, 1f), new Vector3(b, a, -1f), t);
                    for (int k = 0; k < 3; k++) SameBits(f[k], p[k], anyNaN: false, $"lerp {a} {b} {t}, [{k}]");
                }
    }
}
