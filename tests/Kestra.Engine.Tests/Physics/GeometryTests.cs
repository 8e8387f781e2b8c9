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
    [InlineData("capsule", "lying capsule", 1.4860680f, 0f, -0.4472136f, 0.8944272f)]
    [InlineData("box", "turned box", 0.08578644f, -1f, 0f, 0f)]
    [InlineData("capsule", "box", 1.6213203f, -0.7071068f, 0f, 0.7071068f)]
    public void Separation_gives_the_gap_and_a_normal_towards_the_first_shape(string a, string b, float gap, float nx, float ny, float nz)
    {
        var sa = Get(a);
        var sb = Get(b);
        float sep = Geometry.Separation(sa, sb, out var n, out _);
        Assert.Equal(gap, sep, 3);
        Assert.True(Vector3.Distance(new(nx, ny, nz), n) < 1e-3f, $"normal {n}");
    }
}
