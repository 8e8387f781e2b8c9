using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The byte forms of angles and of values in 0..1 and −1..1, and float writes that never put a non-finite
/// number on the wire (the receiver would refuse the whole message).
/// </summary>
public static class NetPacking
{
    /// <summary>Degrees to a byte of 1.412 degree steps; negative (and NaN) gives 0, 360 and more give 254.</summary>
    public static byte AngleToByte(float degrees) => degrees >= 0 ? (byte)(Math.Min(degrees, 360f) * 0.708f) : (byte)0;

    public static float ByteToAngle(byte value) => value * 1.412f;

    /// <summary>A value in 0..1 to a byte of 1/255 steps; below 0 (and NaN) gives 0, above 1 gives 255.</summary>
    public static byte ZeroToOneToByte(float value) => value >= 0 ? (byte)(Math.Min(value, 1f) * 255f) : (byte)0;

    public static float ByteToZeroToOne(byte value) => Math.Min(value * 0.003921569f, 1f);

    /// <summary>A value in −1..1 to a byte of 1/127 steps; below −1 (and NaN) gives 0.</summary>
    public static byte MinusOneToOneToByte(float value) => value >= -1 ? (byte)((Math.Min(value, 1f) + 1f) * 127f) : (byte)0;

    public static float ByteToMinusOneToOne(byte value) => Math.Clamp(value * 0.007874016f - 1f, -1f, 1f);

    public static void WriteAngle(this BitWriter stream, float degrees) => stream.WriteByte(AngleToByte(degrees));
    public static float ReadAngle(this BitReader stream) => ByteToAngle(stream.ReadByte());
    public static void WriteZeroToOne(this BitWriter stream, float value) => stream.WriteByte(ZeroToOneToByte(value));
    public static float ReadZeroToOne(this BitReader stream) => ByteToZeroToOne(stream.ReadByte());
    public static void WriteMinusOneToOne(this BitWriter stream, float value) => stream.WriteByte(MinusOneToOneToByte(value));
    public static float ReadMinusOneToOne(this BitReader stream) => ByteToMinusOneToOne(stream.ReadByte());

    /// <summary>Writes a float; NaN or an infinity is written as 0 with an error logged, since the
    /// receiver refuses non-finite numbers and would drop everything else in the message with it.</summary>
    public static void WriteFiniteFloat(this BitWriter stream, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"A non-finite number ({value}) was about to be sent; sent as 0");
            value = 0;
        }
        stream.WriteFloat(value);
    }

    public static void WriteFiniteVector2(this BitWriter stream, Vector2 value)
    {
        stream.WriteFiniteFloat(value.X);
        stream.WriteFiniteFloat(value.Y);
    }

    public static void WriteFiniteVector3(this BitWriter stream, Vector3 value)
    {
        stream.WriteFiniteFloat(value.X);
        stream.WriteFiniteFloat(value.Y);
        stream.WriteFiniteFloat(value.Z);
    }
}
