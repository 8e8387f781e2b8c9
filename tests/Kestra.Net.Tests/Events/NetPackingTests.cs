/*
 * Tests the lossy one-byte packing of angles and unit ranges, and the float write that replaces
 * non-finite values. Each row gives an input with the byte it must become, and the byte is then
 * unpacked, so both directions are held to the same scale, with out-of-range input clamped.
 */
using Kestra.Engine;

namespace Kestra.Net.Tests.Events;

public sealed class NetPackingTests
{
    /// <summary>
    /// A step is 1.412 degrees and the fraction is cut off: 180 / 1.412 is 127.47, giving 127,
    /// which unpacks to 179.324. The top is 254, even for 400 or infinity; NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(180f, 127)]
    [InlineData(359f, 254)]
    [InlineData(360f, 254)]
    [InlineData(400f, 254)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 254)]
    public void Angles(float degrees, byte expected)
    {
        Assert.Equal(expected, NetPacking.AngleToByte(degrees));
        Assert.Equal(expected * 1.412f, NetPacking.ByteToAngle(expected));
    }

    [Theory]
    [InlineData(0.5f, 127, 0.498039f)]
    [InlineData(1.3f, 255, 1f)]
    [InlineData(1f, 255, 1f)]
    [InlineData(-0.2f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    public void Zero_to_one(float value, byte expected, float back)
    {
        Assert.Equal(expected, NetPacking.ZeroToOneToByte(value));
        Assert.Equal(back, NetPacking.ByteToZeroToOne(expected), 0.00001f);
    }

    /// <summary>
    /// Zero sits exactly on 127, with 127 steps to either side, so 1 packs to 254.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, -1f)]
    [InlineData(-3f, 0, -1f)]
    [InlineData(0f, 127, 0f)]
    [InlineData(1f, 254, 1f)]
    [InlineData(5f, 254, 1f)]
    [InlineData(float.NaN, 0, -1f)]
    public void Minus_one_to_one(float value, byte expected, float back)
    {
        Assert.Equal(expected, NetPacking.MinusOneToOneToByte(value));
        Assert.Equal(back, NetPacking.ByteToMinusOneToOne(expected), 0.00001f);
        // Packing stops at 254, but a received byte can be 255, which would unpack to about 1.008
        // without a clamp.
        Assert.InRange(NetPacking.ByteToMinusOneToOne(255), -1f, 1f);
    }

    [Fact]
    public void A_non_finite_float_is_sent_as_zero_and_logged()
    {
        using var world = new World();
        using var _ = world.Enter();
        var writer = new BitWriter();
        writer.WriteFiniteFloat(float.NaN);
        writer.WriteFiniteFloat(2.5f);
        var reader = new BitReader(writer.ToArray());
        Assert.Equal((0f, 2.5f), (reader.ReadFiniteFloat(), reader.ReadFiniteFloat()));
        // Only the NaN is logged; the count lands in this world because it was entered above.
        Assert.Equal(1, world.Log.ErrorCount);
    }
}
