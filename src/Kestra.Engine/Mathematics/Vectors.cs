using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Vector helpers in the world's axes: y up, z forward, x right (left-handed). Angles are in degrees.
/// </summary>
public static class Vectors
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    // Shorter vectors than this have no usable direction.
    const float MinLength = 1e-5f;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => PlainVectorMath.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => PlainVectorMath.Lerp(a, b, t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => PlainVectorMath.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Steps current towards target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float length = delta.Length();
        return length <= maxDistance || length == 0f ? target : current + delta * (maxDistance / length);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 delta = target - current;
        float length = delta.Length();
        return length <= maxDistance || length == 0f ? target : current + delta * (maxDistance / length);
    }

    /// <summary>The vector shortened to maxLength when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    /// <summary>The unit vector along v; a vector too short to have a direction gives zero, never NaN.</summary>
    /// <summary>Whether two vectors hold the very same bits (a zero's sign and a NaN's payload count; == does not).</summary>
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > MinLength ? v / length : Vector2.Zero;
    }

    /// <summary>The unsigned angle between two vectors, 0..180; 0 when either has no length.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Mathx.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// The angle from one vector to another, positive when the turn is clockwise looking down the axis
    /// (forward to right about up is +90, like yaw).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathx.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>v with its part along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float normalSquared = planeNormal.LengthSquared();
        if (normalSquared < float.Epsilon) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / normalSquared);
    }

    /// <summary>The part of v along onNormal; zero when onNormal has no length.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float normalSquared = onNormal.LengthSquared();
        if (normalSquared < float.Epsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / normalSquared);
    }

    /// <summary>The direction mirrored off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>The vector form of <see cref="Mathx.SmoothDamp"/>, with the speed limit on the whole vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = target;
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = target + (change + temp) * decay;

        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
