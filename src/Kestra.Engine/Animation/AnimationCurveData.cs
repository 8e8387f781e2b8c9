using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A float curve over a state's normalized time: keys (X = time 0..1, Y = value) joined by straight lines, held flat
/// before the first key and after the last.
/// </summary>
public sealed class AnimationCurveData
{
    readonly Vector2[] _keys;

    public AnimationCurveData(params Vector2[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.X) || !float.IsFinite(k.Y)) throw new ArgumentException("Curve keys must be finite numbers.", nameof(keys));
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.X.CompareTo(b.X));
    }

    public IReadOnlyList<Vector2> Keys => _keys;

    public static AnimationCurveData Constant(float value) => new(new Vector2(0, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].X) return keys[0].Y;
        int last = keys.Length - 1;
        if (time >= keys[last].X) return keys[last].Y;
        int i = 1;
        while (keys[i].X < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.X - a.X;
        return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * ((time - a.X) / span);
    }
}
