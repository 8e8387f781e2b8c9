using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A designer curve: keys with tangents, evaluated as cubic Hermite segments and held at the first and last
/// values outside the keys. An infinite tangent makes its segment a step that holds the earlier key's value.
/// </summary>
public sealed class Curve
{
    readonly CurveKey[] _keys;

    /// <summary>A curve through the keys, in any order; keys are sorted by time, keeping the order of equal times.</summary>
    public Curve(params CurveKey[] keys) => _keys = keys.OrderBy(static k => k.Time).ToArray();

    public IReadOnlyList<CurveKey> Keys => _keys;

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new CurveKey(timeStart, value), new CurveKey(timeEnd, value));

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float span = timeEnd - timeStart;
        float slope = span != 0f ? (valueEnd - valueStart) / span : 0f;
        return new(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>
    /// Straight lines through points (X = time, Y = value), in any order: each key's tangents are the slopes of its
    /// two segments, which makes every Hermite segment a line. Points must be finite, and there must be one.
    /// </summary>
    public static Curve ThroughPoints(params Vector2[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(points));
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("Curve keys must be finite numbers.", nameof(points));
        var sorted = points.OrderBy(static p => p.X).ToArray();
        var keys = new CurveKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float slopeIn = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float slopeOut = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new CurveKey(sorted[i].X, sorted[i].Y, slopeIn, slopeOut);
        }
        return new Curve(keys);

        static float Slope(Vector2 a, Vector2 b) => b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0f;
    }

    /// <summary>Starts and ends flat, fastest in the middle.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        // Written so that NaN lands on the first key.
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // The last key at or before time; the one after it is strictly later, so the segment has a length.
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            int mid = (low + high) >> 1;
            if (keys[mid].Time <= time) low = mid;
            else high = mid;
        }
        return Hermite(keys[low], keys[high], time);
    }

    static float Hermite(in CurveKey k0, in CurveKey k1, float time)
    {
        float span = k1.Time - k0.Time;
        float m0 = k0.OutTangent * span, m1 = k1.InTangent * span;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return k0.Value;
        float s = (time - k0.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.Value + (s3 - 2f * s2 + s) * m0
             + (-2f * s3 + 3f * s2) * k1.Value + (s3 - s2) * m1;
    }
}
