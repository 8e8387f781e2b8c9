/*
 * Computes angles, roundings and easing curves from the arguments alone, with no state kept
 * between calls. Each power easing is a thin wrapper that hands its exponent to PowIn, PowOut or
 * PowInOut, and the OutIn variants join an Out and an In curve of the same family through OutIn.
 * The elastic forms and clerp take (start, end, value) with value running from 0 to 1. Most curves
 * do not clamp their time, so callers keep it within the duration and the duration above zero.
 */
namespace Kestra.Game.Generic;

/// <summary>Angle, rounding and easing arithmetic. Easing forms take (time, start, delta, duration).</summary>
public static class MathUtil
{
    /// <summary>
    /// Length of one swing of the elastic curves, in units of value. Phase is a quarter swing,
    /// which makes the sine exactly -1 where the decay factor is 1, so that the curve meets its
    /// start or end there.
    /// </summary>
    const float Period = 0.3f;
    const float Phase = Period / 4;

    /// <summary>The angle of the line from p1 to p2 in degrees, in −180..180.</summary>
    public static float AngleBetweenPoints(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * Mathx.Rad2Deg;

    /// <summary>
    /// Halves go to the even multiple: with a step of 5, 12.5 gives 2.5, then 2, then 10, while
    /// 17.5 gives 3.5, then 4, then 20. A step of zero gives NaN.
    /// </summary>
    public static float RoundToNearest(float value, float nearestWhat) => MathF.Round(value / nearestWhat, MidpointRounding.ToEven) * nearestWhat;
    /// <summary>
    /// The cast drops any fraction left after rounding: 1.7 with a step of 0.5 becomes 1.5 and then
    /// 1.
    /// </summary>
    public static int RoundToNearestInt(float value, float nearestWhat) => (int)RoundToNearest(value, nearestWhat);
    public static float RoundToTwoDecimalPlaces(float x) => MathF.Round(x * 100, MidpointRounding.ToEven) / 100;

    /// <summary>
    /// Runs on past the end when time exceeds duration, unlike the three-argument overload, which
    /// clamps its value.
    /// </summary>
    public static float linear(float time, float start, float delta, float duration) => start + delta * time / duration;
    public static float linear(float start, float end, float value) => start + (end - start) * Mathx.Clamp01(value);

    /// <summary>Interpolates angles in degrees the short way round; the result is not wrapped.</summary>
    public static float clerp(float start, float end, float value)
    {
        // A difference beyond half a turn is taken across 0/360. From 350 to 10, d is -340, so the
        // angle runs from 350 up by 20 and ends at 370. Only one turn is corrected, so the inputs
        // should lie within 360 of each other.
        float d = end - start;
        if (d < -180) return start + (360 - start + end) * value;
        if (d > 180) return start - (360 - end + start) * value;
        return start + d * value;
    }

    // ---- power easings ----
    static float PowIn(float t, float s, float d, float dur, int p) => s + d * MathF.Pow(t / dur, p);
    /// <summary>
    /// PowIn mirrored in time and value: halfway with p = 2 it has covered 1 - 0.25 = 0.75 of the
    /// delta.
    /// </summary>
    static float PowOut(float t, float s, float d, float dur, int p) => s + d * (1 - MathF.Pow(1 - t / dur, p));
    static float PowInOut(float t, float s, float d, float dur, int p)
    {
        // Rescales time to 0..2, so each half of the curve spans 1. With p = 2, t = 1.5 gives 0.5
        // + 0.5 * (1 - 0.25) = 0.875 of the delta.
        t /= dur / 2;
        return t < 1 ? s + d / 2 * MathF.Pow(t, p) : s + d / 2 + d / 2 * (1 - MathF.Pow(2 - t, p));
    }
    /// <summary>
    /// Each half runs at double speed over half the delta, the second starting from s + d / 2, so
    /// they meet in the middle. A quarter of the way through, quadraticOutIn gives 0.75 * 0.5 =
    /// 0.375 of the delta.
    /// </summary>
    static float OutIn(Func<float, float, float, float, float> outF, Func<float, float, float, float, float> inF, float t, float s, float d, float dur)
        => t < dur / 2 ? outF(t * 2, s, d / 2, dur) : inF(t * 2 - dur, s + d / 2, d / 2, dur);

    public static float quadraticIn(float t, float s, float d, float dur) => PowIn(t, s, d, dur, 2);
    public static float quadraticOut(float t, float s, float d, float dur) => PowOut(t, s, d, dur, 2);
    public static float quadraticInOut(float t, float s, float d, float dur) => PowInOut(t, s, d, dur, 2);
    public static float quadraticOutIn(float t, float s, float d, float dur) => OutIn(quadraticOut, quadraticIn, t, s, d, dur);
    public static float cubicIn(float t, float s, float d, float dur) => PowIn(t, s, d, dur, 3);
    public static float cubicOut(float t, float s, float d, float dur) => PowOut(t, s, d, dur, 3);
    public static float cubicInOut(float t, float s, float d, float dur) => PowInOut(t, s, d, dur, 3);
    public static float cubicOutIn(float t, float s, float d, float dur) => OutIn(cubicOut, cubicIn, t, s, d, dur);
    public static float quarticIn(float t, float s, float d, float dur) => PowIn(t, s, d, dur, 4);
    public static float quarticOut(float t, float s, float d, float dur) => PowOut(t, s, d, dur, 4);
    public static float quarticInOut(float t, float s, float d, float dur) => PowInOut(t, s, d, dur, 4);
    public static float quarticOutIn(float t, float s, float d, float dur) => OutIn(quarticOut, quarticIn, t, s, d, dur);
    public static float quinticIn(float t, float s, float d, float dur) => PowIn(t, s, d, dur, 5);
    public static float quinticOut(float t, float s, float d, float dur) => PowOut(t, s, d, dur, 5);
    public static float quinticInOut(float t, float s, float d, float dur) => PowInOut(t, s, d, dur, 5);
    public static float quinticOutIn(float t, float s, float d, float dur) => OutIn(quinticOut, quinticIn, t, s, d, dur);

    public static float sinusIn(float t, float s, float d, float dur) => s + d - d * MathF.Cos(t / dur * MathF.PI / 2);
    public static float sinusOut(float t, float s, float d, float dur) => s + d * MathF.Sin(t / dur * MathF.PI / 2);
    public static float sinusInOut(float t, float s, float d, float dur) => s - d / 2 * (MathF.Cos(MathF.PI * t / dur) - 1);
    public static float sinusOutIn(float t, float s, float d, float dur) => OutIn(sinusOut, sinusIn, t, s, d, dur);

    /// <summary>
    /// Does not start exactly at s: at time 0 the power is 2^-10, so the result is already d / 1024
    /// off. expOut falls short of its end by the same amount.
    /// </summary>
    public static float expIn(float t, float s, float d, float dur) => s + d * MathF.Pow(2, 10 * (t / dur - 1));
    public static float expOut(float t, float s, float d, float dur) => s + d * (1 - MathF.Pow(2, -10 * t / dur));
    public static float expInOut(float t, float s, float d, float dur)
    {
        t /= dur / 2;
        return t < 1 ? s + d / 2 * MathF.Pow(2, 10 * (t - 1)) : s + d / 2 * (2 - MathF.Pow(2, -10 * (t - 1)));
    }
    public static float expOutIn(float t, float s, float d, float dur) => OutIn(expOut, expIn, t, s, d, dur);

    /// <summary>
    /// Past the duration the root's argument turns negative and the result is NaN, where the power
    /// curves would merely run on.
    /// </summary>
    public static float circIn(float t, float s, float d, float dur) { t /= dur; return s - d * (MathF.Sqrt(1 - t * t) - 1); }
    public static float circOut(float t, float s, float d, float dur) { t = t / dur - 1; return s + d * MathF.Sqrt(1 - t * t); }
    public static float circInOut(float t, float s, float d, float dur)
    {
        t /= dur / 2;
        if (t < 1) return s - d / 2 * (MathF.Sqrt(1 - t * t) - 1);
        // Shifts the second half to -1..0, where the root climbs from 0 to 1. At the midpoint it
        // is 0, giving s + d / 2, the value the first half ends on.
        t -= 2;
        return s + d / 2 * (MathF.Sqrt(1 - t * t) + 1);
    }
    public static float circOutIn(float t, float s, float d, float dur) => OutIn(circOut, circIn, t, s, d, dur);

    public static float punch(float amplitude, float value)
    {
        // The sine is not zero at value 1, so without this the swing would end about 0.0008 of the
        // amplitude away from rest.
        if (value == 0 || value == 1) return 0;
        return amplitude * MathF.Pow(2, -10 * value) * MathF.Sin(value * (2 * MathF.PI) / Period);
    }

    public static float easeInElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0) return start;
        if (value == 1) return end;
        value -= 1;
        return -(d * MathF.Pow(2, 10 * value) * MathF.Sin((value - Phase) * (2 * MathF.PI) / Period)) + start;
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0) return start;
        if (value == 1) return end;
        return d * MathF.Pow(2, -10 * value) * MathF.Sin((value - Phase) * (2 * MathF.PI) / Period) + d + start;
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0) return start;
        if (value == 1) return end;
        // Each half gets its own 0..1 range. Both branches give start + d / 2 at the midpoint,
        // because the decay factor is 1 and the sine -1 there.
        value *= 2;
        if (value < 1)
        {
            value -= 1;
            return -0.5f * (d * MathF.Pow(2, 10 * value) * MathF.Sin((value - Phase) * (2 * MathF.PI) / Period)) + start;
        }
        value -= 1;
        return d * MathF.Pow(2, -10 * value) * MathF.Sin((value - Phase) * (2 * MathF.PI) / Period) * 0.5f + d + start;
    }

    public static float spring(float time, float start, float delta, float duration)
    {
        float t = Mathx.Clamp01(time / duration);
        // Overshoots before it settles: at t = 0.5 f is about 1.05, and at t = 1 the swing term
        // vanishes and f is exactly 1.
        float f = (t + MathF.Pow(1 - t, 2.2f) * MathF.Sin(MathF.PI * t * (0.2f + 2.5f * t * t * t))) * (1 + 1.2f * (1 - t));
        return start + delta * f;
    }
}
