using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestra.Engine;

/// <summary>
/// Vector3.Transform(v, q), Vector3.Lerp and Vector2.Lerp in plain float arithmetic, giving the framework's
/// results bit for bit (same operations, same order). The framework's forms are processor-specific vector code
/// that the precompiler will not inline, and a method that inlines them is then left to the JIT whole; these can
/// be inlined and precompiled like the rest of the caller.
/// </summary>
public static class PlainVectorMath
{
    /// <summary>v turned by q: q * (v, 1) * conjugate(q), as the framework composes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        // The framework negates by multiplying by -1, which keeps a NaN's sign; so must this.
        float cx = q.X * -1f, cy = q.Y * -1f, cz = q.Z * -1f, cw = q.W;
        float rx = cx + v.X * cw + v.Y * cz - v.Z * cy;
        float ry = cy - v.X * cz + v.Y * cw + v.Z * cx;
        float rz = cz + v.X * cy - v.Y * cx + v.Z * cw;
        float rw = cw - v.X * cx - v.Y * cy - v.Z * cz;
        return new Vector3(
            q.W * rx + q.X * rw + q.Y * rz - q.Z * ry,
            q.W * ry - q.X * rz + q.Y * rw + q.Z * rx,
            q.W * rz + q.X * ry - q.Y * rx + q.Z * rw);
    }

    /// <summary>a * (1 - t) + b * t with the sum fused, as the framework's Lerp (no clamping).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float u = 1f - t;
        return new Vector3(MathF.FusedMultiplyAdd(a.X, u, t * b.X), MathF.FusedMultiplyAdd(a.Y, u, t * b.Y), MathF.FusedMultiplyAdd(a.Z, u, t * b.Z));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        float u = 1f - t;
        return new Vector2(MathF.FusedMultiplyAdd(a.X, u, t * b.X), MathF.FusedMultiplyAdd(a.Y, u, t * b.Y));
    }
}
