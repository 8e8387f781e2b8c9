using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class GeometryTests
{
    static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    static Shape Get(string name) => name switch
    {
        "sphere" => Shape.Sphere(new(0, 0, 0), 1),
        "sphere far" => Shape.Sphere(new(3, 0, 0), 0.5f),
        "box" => Shape.Box(new(2, 0, 0), Quaternion.Identity, new(0.5f, 0.5f, 0.5f)),
        "box inside" => Shape.Box(new(0.2f, 0, 0), Quaternion.Identity, new(1, 1, 1)),
        "turned box" => Shape.Box(new(4, 0, 0), Turn45, new(1, 1, 1)),
        "capsule" => Shape.Capsule(new(0, -1, 2), new(0, 1, 2), 0.5f),
        "lying capsule" => Shape.Capsule(new(-1, 2, 0), new(1, 2, 0), 0.25f),
        "crossing capsule" => Shape.Capsule(new(-1, 1.5f, 2.3f), new(1, 1.5f, 2.3f), 0.25f),
        "capsule by box" => Shape.Capsule(new(1, -1, 0.7f), new(1, 1, 0.7f), 0.5f),
        _ => throw new ArgumentException(name),
    };

    // Signed distance from a to b, with the normal pointing at a.
    [Theory]
    [InlineData("sphere", "sphere far", 1.5f, -1f, 0f, 0f)]
    [InlineData("sphere", "box", 0.5f, -1f, 0f, 0f)]
    [InlineData("box", "sphere", 0.5f, 1f, 0f, 0f)]
    [InlineData("sphere", "box inside", -1.8f, -1f, 0f, 0f)]
    [InlineData("sphere", "capsule", 0.5f, 0f, 0f, -1f)]
    [InlineData("lying capsule", "sphere", 0.75f, 0f, 1f, 0f)]
    [InlineData("capsule", "crossing capsule", -0.1669048f, 0f, -0.8574929f, -0.5144958f)]
    [InlineData("box", "turned box", 0.08578644f, -1f, 0f, 0f)]
    [InlineData("capsule by box", "box", 0.0385165f, -0.9284767f, 0f, 0.3713907f)]
    public void Separation_gives_the_gap_and_a_normal_towards_the_first_shape(string a, string b, float gap, float nx, float ny, float nz)
    {
        var sa = Get(a);
        var sb = Get(b);
        float sep = Geometry.Separation(sa, sb, out var n, out _);
        Assert.Equal(gap, sep, 3);
        Assert.True(Vector3.Distance(new(nx, ny, nz), n) < 1e-3f, $"normal {n}");
    }

    [Theory]
    [InlineData("capsule", "lying capsule", 1.4860680f)]
    [InlineData("capsule", "box", 1.6213203f)]
    [InlineData("box", "turned box", 0.0857864f)]
    public void Clearly_apart_shapes_report_a_gap_no_larger_than_the_true_one(string a, string b, float trueGap)
    {
        float sep = Geometry.Separation(Get(a), Get(b), out _, out _);
        Assert.InRange(sep, Geometry.ClearGap, trueGap + 1e-4f);
        Assert.False(Geometry.Overlaps(Get(a), Get(b)));
    }

    // The overlap test answers box pairs without the full separating-axis test where it can (a centre well inside
    // the other box, a gap found early): it must still give the full test's answer, near faces and corners too.
    [Fact]
    public void Box_overlap_answers_as_the_full_separation_test()
    {
        var random = new GameRandom(11);
        int overlapping = 0;
        for (int i = 0; i < 20000; i++)
        {
            var half = new Vector3(random.Range(0.05f, 3f), random.Range(0.05f, 3f), random.Range(0.05f, 3f));
            var turn = i % 3 == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            var a = Shape.Box(new(random.Range(-50f, 50f), random.Range(-5f, 20000f), random.Range(-50f, 50f)), turn, half);
            // The second box's centre near one of the first one's faces, edges or corners, or anywhere about it.
            var local = new Vector3(Near(random, half.X), Near(random, half.Y), Near(random, half.Z));
            var centre = a.Center + a.ToWorldDirection(local);
            var otherTurn = i % 2 == 0 ? turn : Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            // Now and then a sliver, so that a centre just outside the first box decides the answer.
            float most = i % 5 == 0 ? 1e-5f : 2f;
            var b = Shape.Box(centre, otherTurn, new(random.Range(1e-6f, most), random.Range(1e-6f, most), random.Range(1e-6f, most)));
            bool full = Geometry.Separation(a, b, out _, out _) < 0;
            if (full) overlapping++;
            Assert.True(full == Geometry.Overlaps(a, b), $"pair {i}");
            Assert.True((Geometry.Separation(b, a, out _, out _) < 0) == Geometry.Overlaps(b, a), $"pair {i} reversed");
        }
        // Both answers came up, so both ways through the test were taken.
        Assert.True(overlapping > 0 && overlapping < 20000);

        static float Near(GameRandom random, float half) => random.Range(0, 5) switch
        {
            0 => half + random.Range(-1e-3f, 1e-3f),
            1 => -half + random.Range(-1e-3f, 1e-3f),
            2 => half + random.Range(-1e-5f, 1e-5f),
            3 => random.Range(-half, half),
            _ => random.Range(-3 * half - 2, 3 * half + 2),
        };
    }

    [Theory]
    [InlineData("sphere", "box inside")]
    [InlineData("capsule", "crossing capsule")]
    [InlineData("turned box", "sphere far")]
    [InlineData("capsule by box", "box inside")]
    public void Overlapping_shapes_overlap_both_ways(string a, string b)
    {
        Assert.True(Geometry.Overlaps(Get(a), Get(b)));
        Assert.True(Geometry.Overlaps(Get(b), Get(a)));
    }
}
