/*
 * Covers the Vectors helpers for two and three dimensions: normalizing, stepping, blending,
 * angles, projection and smoothing. The cases lean on the 3-4-5 triangle, whose length and unit
 * vector are easy to check by hand, and on zero vectors, for which each helper tested has a
 * defined result instead of NaN. Exact equality marks results that must be returned without
 * rounding error. The smoothing tests pass a velocity by reference that the helper updates from
 * call to call.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

public class VectorsTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    [Fact]
    public void Normalized_keeps_zero_and_tiny_vectors_at_zero()
    {
        Assert.Equal(Vector3.Zero, Vectors.Normalized(Vector3.Zero));
        // Lengths this small count as zero, so rounding noise is not blown up into a full-length
        // direction.
        Assert.Equal(Vector3.Zero, Vectors.Normalized(V(1e-7f, 0, 0)));
        Assert.Equal(Vector2.Zero, Vectors.Normalized(Vector2.Zero));
        Near.Equal(V(0.6f, 0, 0.8f), Vectors.Normalized(V(3, 0, 4)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(10f, 5f)]
    public void MoveTowards_steps_and_never_overshoots(float step, float travelled)
    {
        // from the origin towards (4, 0, 3), five away
        Near.Equal(V(0.8f, 0, 0.6f) * travelled, Vectors.MoveTowards(Vector3.Zero, V(4, 0, 3), step));
    }

    [Fact]
    public void MoveTowards_reaches_the_target_exactly()
    {
        // The step equals the distance of five, and the target itself must come back, so that code
        // can test for arrival with ==.
        Assert.Equal(V(4, 0, 3), Vectors.MoveTowards(Vector3.Zero, V(4, 0, 3), 5f));
        Assert.Equal(new Vector2(1, 1), Vectors.MoveTowards(Vector2.Zero, new Vector2(1, 1), 2f));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        Near.Equal(V(0.6f, 0, 0.8f), Vectors.ClampMagnitude(V(3, 0, 4), 1f));
        // A vector within the limit comes back unchanged, not rescaled through its length.
        Assert.Equal(V(0.1f, 0, 0), Vectors.ClampMagnitude(V(0.1f, 0, 0), 1f));
        Near.Equal(new Vector2(0.6f, -0.8f), Vectors.ClampMagnitude(new Vector2(3, -4), 1f));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_does_not()
    {
        Assert.Equal(V(2, 0, 0), Vectors.Lerp(Vector3.Zero, V(2, 0, 0), 3f));
        Assert.Equal(V(6, 0, 0), Vectors.LerpUnclamped(Vector3.Zero, V(2, 0, 0), 3f));
        // The weight -1 is clamped to 0, which leaves the start.
        Assert.Equal(Vector2.Zero, Vectors.Lerp(Vector2.Zero, Vector2.One, -1f));
    }

    /// <summary>
    /// The sign follows yaw about up: right is positive, left negative. An exact half turn reads
    /// +180, and a zero vector gives 0 because it has no direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Angles => new()
    {
        // from, to, angle, signed angle about up
        { Vectors.Forward, Vectors.Right, 90f, 90f },
        { Vectors.Forward, Vectors.Left, 90f, -90f },
        { Vectors.Forward, Vectors.Back, 180f, 180f },
        { Vectors.Forward, V(1, 0, 1), 45f, 45f },
        { Vectors.Forward, Vectors.Forward * 3f, 0f, 0f },
        { Vector3.Zero, Vectors.Forward, 0f, 0f },
    };

    [Theory, MemberData(nameof(Angles))]
    public void Angle_and_SignedAngle_follow_yaw(Vector3 from, Vector3 to, float angle, float signed)
    {
        Near.Equal(angle, Vectors.Angle(from, to), 1e-2f);
        Near.Equal(signed, Vectors.SignedAngle(from, to, Vectors.Up), 1e-2f);
    }

    [Fact]
    public void Projections_and_reflection()
    {
        var v = V(2, 3, 4);
        // The normal has length 5 on purpose, so its squared length must be divided out: the dot
        // product is 15, and 15 / 25 * 5 = 3, which leaves Y at 0.
        Assert.Equal(V(2, 0, 4), Vectors.ProjectOnPlane(v, Vectors.Up * 5f));
        Assert.Equal(V(0, 3, 0), Vectors.Project(v, Vectors.Up * 5f));
        // A zero normal defines no plane, so nothing is taken away here and the projection onto it
        // below is zero.
        Assert.Equal(v, Vectors.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        Assert.Equal(V(1, 1, 0), Vectors.Reflect(V(1, -1, 0), Vectors.Up));
        Assert.Equal(V(2, -6, 12), Vectors.Scale(v, V(1, -2, 3)));
    }

    [Fact]
    public void SmoothDamp_settles_on_the_target_without_passing_it()
    {
        var position = Vector3.Zero;
        // Must live outside the loop: it carries the motion between frames, and a reset each frame
        // would restart the approach from rest.
        var velocity = Vector3.Zero;
        var target = V(10, 0, 0);
        for (int frame = 0; frame < 200; frame++)
        {
            position = Vectors.SmoothDamp(position, target, ref velocity, 0.3f, 0.02f);
            Assert.True(position.X <= target.X);
        }
        Near.Equal(target, position, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit_and_a_zero_step()
    {
        var velocity = Vector3.Zero;
        var moved = Vectors.SmoothDamp(Vector3.Zero, V(100, 0, 0), ref velocity, 0.1f, 0.02f, maxSpeed: 5f);
        // At speed 5 for 0.02 seconds the move is at most 0.1, although the target is 100 away;
        // the 1e-4 allows for rounding.
        Assert.True(moved.X <= 5f * 0.02f + 1e-4f, $"moved {moved.X}");
        // Velocity still holds what the limited move left in it, yet a zero step must not shift
        // the position.
        var still = Vectors.SmoothDamp(V(1, 2, 3), V(100, 0, 0), ref velocity, 0.1f, 0f);
        Assert.Equal(V(1, 2, 3), still);
    }
}
