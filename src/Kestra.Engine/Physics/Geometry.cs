using System.Numerics;

namespace Kestra.Engine;

/// <summary>Distances, contacts and ray hits between world-space shapes.</summary>
internal static class Geometry
{
    const float Tiny = 1e-12f;

    /// <summary>
    /// A gap this wide is reported as soon as it is found, as a lower bound of the true one: callers only need exact
    /// values for shapes that touch or nearly do.
    /// </summary>
    public const float ClearGap = 0.05f;

    /// <summary>
    /// Signed distance between two shapes (negative when they overlap), the unit normal pointing from
    /// <paramref name="b"/> towards <paramref name="a"/>, and a contact point on b's surface.
    /// </summary>
    public static float Separation(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
            {
                float d = PointDistance(b, a.Center, out normal);
                point = a.Center - normal * d;
                return d - a.Radius;
            }
            case ShapeKind.Capsule:
            {
                // Distance is 1-Lipschitz: from the segment's middle, a clear gap is known without searching.
                var mid = (a.P0 + a.P1) * 0.5f;
                float bound = PointDistance(b, mid, out normal) - Vector3.Distance(a.P0, mid) - a.Radius;
                if (bound > ClearGap) { point = mid - normal * (bound + a.Radius); return bound; }
                var core = ClosestCorePoint(a, b);
                float d = PointDistance(b, core, out normal);
                point = core - normal * d;
                return d - a.Radius;
            }
            default:
                if (b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out point);
                float sep = Separation(b, a, out var n, out _);
                normal = -n;
                // b's core point nearest to a, moved onto b's surface towards a.
                var core2 = b.Kind == ShapeKind.Sphere ? b.Center : ClosestCorePoint(b, a);
                point = core2 + normal * b.Radius;
                return sep;
        }
    }

    /// <summary>Whether two shapes overlap; cheaper than <see cref="Separation"/> when only the answer matters.</summary>
    public static bool Overlaps(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind != ShapeKind.Box) return Overlaps(b, a);
        switch (a.Kind)
        {
            case ShapeKind.Sphere: return PointDistance(b, a.Center, out _) < a.Radius;
            case ShapeKind.Capsule when b.Kind != ShapeKind.Box: return Separation(a, b, out _, out _) < 0;
            case ShapeKind.Capsule:
            {
                var mid = (a.P0 + a.P1) * 0.5f;
                float dm = PointDistance(b, mid, out _);
                if (dm < a.Radius || PointDistance(b, a.P0, out _) < a.Radius || PointDistance(b, a.P1, out _) < a.Radius) return true;
                if (dm - Vector3.Distance(a.P0, mid) >= a.Radius) return false;
                return PointDistance(b, ClosestCorePoint(a, b), out _) < a.Radius;
            }
            default:
                // A box whose centre lies well inside the other overlaps it: along every axis the full test tries,
                // the gap is then below minus the margin, so it would answer the same.
                if (CentreWellInside(a, b) || CentreWellInside(b, a)) return true;
                // So does a point of one box well inside the other: the point of each nearest to the other's centre.
                if (WellInside(b, ClosestOnBox(a, b.Center), a) || WellInside(a, ClosestOnBox(b, a.Center), b)) return true;
                // The gap only grows as axes are tried, so the test may stop as soon as it reaches zero.
                return BoxBox(a, b, out _, out _, stopAt: 0) < 0;
        }
    }

    /// <summary>Whether <paramref name="other"/>'s centre lies inside <paramref name="box"/> by more than rounding could blur.</summary>
    static bool CentreWellInside(in Shape box, in Shape other) => WellInside(box, other.Center, other);

    /// <summary>Whether a point (of <paramref name="other"/>) lies inside <paramref name="box"/> by more than rounding could blur.</summary>
    static bool WellInside(in Shape box, Vector3 point, in Shape other)
    {
        var l = box.ToLocal(point);
        var h = box.Half;
        float margin = 1e-4f + 1e-5f * (Vector3.Distance(box.Center, other.Center) + h.X + h.Y + h.Z + other.Half.X + other.Half.Y + other.Half.Z);
        return MathF.Abs(l.X) <= h.X - margin && MathF.Abs(l.Y) <= h.Y - margin && MathF.Abs(l.Z) <= h.Z - margin;
    }

    /// <summary>The point of a sphere's centre or capsule's segment nearest to the other shape.</summary>
    static Vector3 ClosestCorePoint(in Shape capsule, in Shape other)
    {
        if (capsule.Kind == ShapeKind.Sphere) return capsule.Center;
        switch (other.Kind)
        {
            case ShapeKind.Sphere: return ClosestOnSegment(capsule.P0, capsule.P1, other.Center);
            case ShapeKind.Capsule:
                SegmentSegment(capsule.P0, capsule.P1, other.P0, other.P1, out var pa, out _);
                return pa;
            default:
            {
                // Distance to a convex shape is convex along the segment: a golden-section search finds its minimum.
                float lo = 0, hi = 1;
                const float g = 0.618034f;
                float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
                float f1 = PointDistance(other, PlainVectorMath.Lerp(capsule.P0, capsule.P1, x1), out _);
                float f2 = PointDistance(other, PlainVectorMath.Lerp(capsule.P0, capsule.P1, x2), out _);
                for (int i = 0; i < 20; i++)
                {
                    if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = PointDistance(other, PlainVectorMath.Lerp(capsule.P0, capsule.P1, x1), out _); }
                    else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = PointDistance(other, PlainVectorMath.Lerp(capsule.P0, capsule.P1, x2), out _); }
                }
                float t = (lo + hi) * 0.5f;
                float f0 = PointDistance(other, capsule.P0, out _), fEnd = PointDistance(other, capsule.P1, out _);
                float fm = PointDistance(other, PlainVectorMath.Lerp(capsule.P0, capsule.P1, t), out _);
                if (f0 <= fm && f0 <= fEnd) t = 0;
                else if (fEnd < fm) t = 1;
                return PlainVectorMath.Lerp(capsule.P0, capsule.P1, t);
            }
        }
    }

    /// <summary>Signed distance from a point to a shape's surface, with the outward normal towards the point.</summary>
    public static float PointDistance(in Shape s, Vector3 p, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RoundDistance(s.Center, s.Radius, p, out normal);
            case ShapeKind.Capsule: return RoundDistance(ClosestOnSegment(s.P0, s.P1, p), s.Radius, p, out normal);
            default:
            {
                var l = s.ToLocal(p);
                var h = s.Half;
                var q = Vector3.Clamp(l, -h, h);
                var diff = l - q;
                float len2 = diff.LengthSquared();
                if (len2 > Tiny)
                {
                    float len = MathF.Sqrt(len2);
                    normal = s.ToWorldDirection(diff / len);
                    return len;
                }
                // Inside: leave through the nearest face.
                float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
                if (dy <= dx && dy <= dz) { normal = l.Y >= 0 ? s.AxisY : -s.AxisY; return -dy; }
                if (dx <= dz) { normal = l.X >= 0 ? s.AxisX : -s.AxisX; return -dx; }
                normal = l.Z >= 0 ? s.AxisZ : -s.AxisZ;
                return -dz;
            }
        }
    }

    static float RoundDistance(Vector3 c, float r, Vector3 p, out Vector3 normal)
    {
        var d = p - c;
        float len2 = d.LengthSquared();
        if (len2 <= Tiny) { normal = Vector3.UnitY; return -r; }
        float len = MathF.Sqrt(len2);
        normal = d / len;
        return len - r;
    }

    /// <summary>
    /// Separating-axis test of two boxes: the largest gap over their face and edge axes. Once the gap reaches
    /// <paramref name="stopAt"/> no further axis is tried (and the point is not needed when stopping at zero).
    /// </summary>
    static float BoxBox(in Shape a, in Shape b, out Vector3 normal, out Vector3 point, float stopAt = ClearGap)
    {
        var d = a.Center - b.Center;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        point = default;
        TestAxis(a, b, d, a.AxisX, 0, stopAt, ref best, ref normal);
        TestAxis(a, b, d, a.AxisY, 0, stopAt, ref best, ref normal);
        TestAxis(a, b, d, a.AxisZ, 0, stopAt, ref best, ref normal);
        TestAxis(a, b, d, b.AxisX, 0, stopAt, ref best, ref normal);
        TestAxis(a, b, d, b.AxisY, 0, stopAt, ref best, ref normal);
        TestAxis(a, b, d, b.AxisZ, 0, stopAt, ref best, ref normal);
        if (best >= stopAt && stopAt < ClearGap) return best;
        // Edge axes must win clearly, so faces resting on faces keep face normals.
        const float edgeBias = 1e-3f;
        TestCross(a, b, d, a.AxisX, b.AxisX, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisX, b.AxisY, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisX, b.AxisZ, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisY, b.AxisX, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisY, b.AxisY, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisY, b.AxisZ, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisZ, b.AxisX, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisZ, b.AxisY, edgeBias, stopAt, ref best, ref normal);
        TestCross(a, b, d, a.AxisZ, b.AxisZ, edgeBias, stopAt, ref best, ref normal);
        if (stopAt >= ClearGap) point = ClosestOnBox(b, a.Center);
        return best;
    }

    static void TestCross(in Shape a, in Shape b, Vector3 d, Vector3 u, Vector3 v, float bias, float stopAt, ref float best, ref Vector3 normal)
    {
        if (best >= stopAt) return;
        var axis = Vector3.Cross(u, v);
        float len2 = axis.LengthSquared();
        if (len2 < 1e-8f) return;
        TestAxis(a, b, d, axis / MathF.Sqrt(len2), bias, stopAt, ref best, ref normal);
    }

    static void TestAxis(in Shape a, in Shape b, Vector3 d, Vector3 axis, float bias, float stopAt, ref float best, ref Vector3 normal)
    {
        if (best >= stopAt) return;
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(d, axis);
        float gap = MathF.Abs(dist) - ra - rb;
        if (gap > best + bias)
        {
            best = gap;
            normal = dist >= 0 ? axis : -axis;
        }
    }

    static float Project(in Shape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X + MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y + MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    public static Vector3 ClosestOnBox(in Shape box, Vector3 p)
    {
        var l = Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half);
        return box.Center + box.ToWorldDirection(l);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { c1 = p1; c2 = p2; return; }
        if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- rays ----

    /// <summary>The first entry of a ray (unit direction) into a shape within <paramref name="maxT"/>; a ray that starts inside does not hit.</summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, o, d, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(s, o, d, maxT, out t, out normal);
            default: return RayBox(s, o, d, maxT, out t, out normal);
        }
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false;
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    static bool RayCapsule(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity; normal = default;
        if (PointDistance(s, o, out _) <= 0) return false;
        bool hit = false;
        if (RaySphere(s.P0, s.Radius, o, d, maxT, out var t0, out var n0)) { t = t0; normal = n0; hit = true; }
        if (RaySphere(s.P1, s.Radius, o, d, MathF.Min(maxT, t), out var t1, out var n1)) { t = t1; normal = n1; hit = true; }
        var ab = s.P1 - s.P0;
        float ab2 = ab.LengthSquared();
        if (ab2 > Tiny)
        {
            var ao = o - s.P0;
            var dp = d - ab * (Vector3.Dot(d, ab) / ab2);
            var op = ao - ab * (Vector3.Dot(ao, ab) / ab2);
            float qa = dp.LengthSquared(), qb = 2 * Vector3.Dot(dp, op), qc = op.LengthSquared() - s.Radius * s.Radius;
            float disc = qb * qb - 4 * qa * qc;
            if (qa > Tiny && disc >= 0)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                if (tc >= 0 && tc <= maxT && tc < t)
                {
                    float along = Vector3.Dot(ao + d * tc, ab) / ab2;
                    if (along is >= 0 and <= 1)
                    {
                        var p = o + d * tc;
                        t = tc;
                        normal = Vector3.Normalize(p - (s.P0 + ab * along));
                        hit = true;
                    }
                }
            }
        }
        return hit;
    }

    static bool RayBox(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var lo = s.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = s.Half[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0 || tMin > maxT) return false;
        t = tMin;
        var local = Vector3.Zero;
        local[axis] = ld[axis] > 0 ? -1 : 1;
        normal = s.ToWorldDirection(local);
        return true;
    }
}
