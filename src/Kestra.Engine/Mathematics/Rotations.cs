using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/> in the world's axes (y up, z forward, left-handed), angles in
/// degrees. Yaw 0 faces +z and yaw 90 faces +x; pitch +90 turns forward to down; roll +90 turns right to up.
/// </summary>
public static class Rotations
{
    /// <summary>The rotation from euler angles: roll z first, then pitch x, then yaw y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The euler angles of a rotation, each in [0, 360), such that <see cref="Euler(float, float, float)"/>
    /// gives the rotation back. Pitch reads within [0, 90] or [270, 360); looking straight up or down puts the
    /// whole turn into yaw and reads roll as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float pitch = MathF.Asin(Mathx.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        float yaw, roll;
        // Yaw reads from the forward axis's ground projection, whose length is the pitch's cosine.
        float forwardX = 2f * (q.X * q.Z + q.W * q.Y), forwardZ = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        if (forwardX * forwardX + forwardZ * forwardZ > 1e-8f)
        {
            yaw = MathF.Atan2(forwardX, forwardZ);
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        return new Vector3(
            Mathx.WrapAngle(pitch * Mathx.Rad2Deg),
            Mathx.WrapAngle(yaw * Mathx.Rad2Deg),
            Mathx.WrapAngle(roll * Mathx.Rad2Deg));
    }

    /// <summary>A turn of the given degrees about an axis (clockwise looking down the axis).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = Vectors.Normalized(axis);
        return unit == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(unit, degrees * Mathx.Deg2Rad);
    }

    /// <summary>
    /// The rotation that faces along forward with its top as close to up as possible. A zero forward gives the
    /// identity; a forward along up turns straight from the world's forward instead.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vectors.Up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vectors.Normalized(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 r = Vectors.Normalized(Vector3.Cross(up, f));
        if (r == Vector3.Zero) return FromToRotation(Vectors.Forward, f);
        Vector3 u = Vector3.Cross(f, r);
        return Quaternion.Normalize(FromBasis(r, u, f));
    }

    /// <summary>
    /// The rotation that turns the x, y and z axes into r, u and f (the rows of a row-vector rotation matrix), read
    /// straight from the three axes in the very steps, and so to the very bits, of the quaternion of that matrix: a
    /// look is made every frame, and building the whole matrix first cost more than the rest of it.
    /// </summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float trace = r.X + u.Y + f.Z;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float w = s * 0.5f;
            s = 0.5f / s;
            return new Quaternion((u.Z - f.Y) * s, (f.X - r.Z) * s, (r.Y - u.X) * s, w);
        }
        if (r.X >= u.Y && r.X >= f.Z)
        {
            float s = MathF.Sqrt(1f + r.X - u.Y - f.Z);
            float inv = 0.5f / s;
            return new Quaternion(0.5f * s, (r.Y + u.X) * inv, (r.Z + f.X) * inv, (u.Z - f.Y) * inv);
        }
        if (u.Y > f.Z)
        {
            float s = MathF.Sqrt(1f + u.Y - r.X - f.Z);
            float inv = 0.5f / s;
            return new Quaternion((u.X + r.Y) * inv, 0.5f * s, (f.Y + u.Z) * inv, (f.X - r.Z) * inv);
        }
        float sz = MathF.Sqrt(1f + f.Z - r.X - u.Y);
        float invz = 0.5f / sz;
        return new Quaternion((f.X + r.Z) * invz, (f.Y + u.Z) * invz, 0.5f * sz, (r.Y - u.X) * invz);
    }

    /// <summary>The shortest rotation that turns the direction from into the direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vectors.Normalized(from), b = Vectors.Normalized(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis square to from.
            Vector3 axis = Vector3.Cross(Vectors.Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vectors.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Whether two rotations hold the very same bits (see <see cref="Vectors.SameBits"/>).</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Spherical interpolation the short way, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathx.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Normalised linear interpolation the short way, t clamped to 0..1; cheaper than Slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Turns from towards to by at most maxDegrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The angle of the smallest turn between two rotations, 0..180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the turn between them; atan2 keeps small angles exact where acos of a dot product cannot.
        Quaternion d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sinHalf = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.W)) * Mathx.Rad2Deg;
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The vector turned by the rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => PlainVectorMath.Rotate(v, q);

    /// <summary>Where the rotation points the world's forward (+z).</summary>
    public static Vector3 Forward(Quaternion q) => PlainVectorMath.Rotate(Vectors.Forward, q);

    public static Vector3 Right(Quaternion q) => PlainVectorMath.Rotate(Vectors.Right, q);

    public static Vector3 Up(Quaternion q) => PlainVectorMath.Rotate(Vectors.Up, q);
}
