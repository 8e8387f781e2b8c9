using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestra.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space, rebuilt from its transform once per step. Planes are thin boxes whose top face
/// is the plane, so every test deals with three kinds only.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Box axes (unit, world space).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule segment ends.</summary>
    public Vector3 P0, P1;
    public Vector3 Min, Max;

    // Inlined: the contact loops call these for every pair and sample.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Translate(Vector3 d)
    {
        Center += d; P0 += d; P1 += d; Min += d; Max += d;
    }

    public readonly bool IsFinite => float.IsFinite(Min.X + Min.Y + Min.Z + Max.X + Max.Y + Max.Z);

    /// <summary>The smallest radius of the shape: the sweep's sampling step is bounded by it.</summary>
    public readonly float Thinnest => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public static Shape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new Shape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Min = center - r, Max = center + r };
    }

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, P0 = p0, P1 = p1,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = PlainVectorMath.Rotate(Vector3.UnitX, rotation);
        var ay = PlainVectorMath.Rotate(Vector3.UnitY, rotation);
        var az = PlainVectorMath.Rotate(Vector3.UnitZ, rotation);
        half = Vector3.Abs(half);
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new Shape
        {
            Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half,
            P0 = center, P1 = center, Min = center - ext, Max = center + ext,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool AabbOverlaps(in Shape other, float margin = 0) =>
        Min.X <= other.Max.X + margin && Max.X >= other.Min.X - margin &&
        Min.Y <= other.Max.Y + margin && Max.Y >= other.Min.Y - margin &&
        Min.Z <= other.Max.Z + margin && Max.Z >= other.Min.Z - margin;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool AabbOverlaps(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    public readonly bool SameAs(in Shape o) =>
        Kind == o.Kind && Center == o.Center && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ && Half == o.Half &&
        Radius == o.Radius && P0 == o.P0 && P1 == o.P1 && Min == o.Min && Max == o.Max;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
}
