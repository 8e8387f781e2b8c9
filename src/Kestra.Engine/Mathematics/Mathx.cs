namespace Kestra.Engine;

/// <summary>Scalar helpers in the game's units: angles in degrees, factors clamped unless the name says otherwise.</summary>
public static partial class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, as 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Wraps t into [0, length]; negative t wraps from the top (-1 in 360 gives 359).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Runs t up to length and back down again, over and over.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>An angle in degrees wrapped into [0, 360), as an euler readout shows it.</summary>
    public static float WrapAngle(float degrees)
    {
        float wrapped = degrees - MathF.Floor(degrees / 360f) * 360f;
        // A tiny negative angle wraps to 360 in float; that is 0.
        return wrapped >= 360f || wrapped < 0f ? 0f : wrapped;
    }

    /// <summary>Steps current towards target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The shortest turn from current to target in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates angles the short way round; the result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Turns current towards target the short way by at most maxDelta degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Eases current towards target like a critically damped spring that settles in about smoothTime seconds.
    /// <paramref name="velocity"/> carries the spring between calls; the result never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float goal = target;
        target = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;

        if (goal - current > 0f == result > goal)
        {
            result = goal;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Equal but for float rounding: within a millionth of the larger magnitude, or of 1 near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Nearest whole number, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest whole value, halves to even.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
}
