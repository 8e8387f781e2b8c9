/*
 * Tolerant assertions for floats, vectors and rotations, shared by the maths tests. Each measures
 * one distance between expected and actual and fails with both values in the message. A NaN
 * distance fails as well, since no comparison with NaN holds.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each component by itself.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The same turn (q and -q are one rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Euler readouts in [0, 360), where 0 and 359.99 are neighbours.</summary>
    public static void SameAngles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        // Axes are compared one by one, so two different Euler triples for the same turn still
        // fail here; SameRotation accepts those.
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(Mathx.DeltaAngle(expected[i], actual[i])) <= tolerance, $"expected {expected}, got {actual}");
    }
}
