/*
 * Tests the bit-level writer and reader as a pair. Two tables of named cases drive the main
 * theories: values that must come back unchanged or in a stated replacement form at each bit
 * offset, and byte sequences that must make the reader throw its own exception. The other tests
 * fix the text layout, the size and range limits, the copying of bits between writers, and that
 * reused instances do not allocate.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net.Tests;

public sealed class BitStreamTests
{
    /// <summary>
    /// Bits is the exact width the value takes on the wire, text prefix included. Expected is what
    /// the read returns, which differs from what was written where the writer replaces something,
    /// as with null text.
    /// </summary>
    sealed record Field(int Bits, Action<BitWriter> Write, Func<BitReader, object> Read, object Expected);

    static readonly string Utf8Text = "ka\u20ac"; // 5 bytes
    static readonly string LongestText = new('x', BitWriter.MaxTextBytes);

    /// <summary>
    /// Keep this below the two text fields: static initializers run in textual order, and the
    /// Expected values read those fields at once. A text costs 16 bits for its byte count and 8 for
    /// each byte, so the five-byte text takes 56. Signed widths are two's complement, so 5 bits
    /// hold -16 to 15.
    /// </summary>
    static readonly Dictionary<string, Field> Fields = new()
    {
        ["bool true"] = new(1, w => w.WriteBool(true), r => r.ReadBool(), true),
        ["bool false"] = new(1, w => w.WriteBool(false), r => r.ReadBool(), false),
        ["3-bit uint"] = new(3, w => w.WriteUInt(5, 3), r => r.ReadUInt(3), 5u),
        ["32-bit uint max"] = new(32, w => w.WriteUInt(uint.MaxValue, 32), r => r.ReadUInt(32), uint.MaxValue),
        ["5-bit int min"] = new(5, w => w.WriteInt(-16, 5), r => r.ReadInt(5), -16),
        ["5-bit int max"] = new(5, w => w.WriteInt(15, 5), r => r.ReadInt(5), 15),
        ["byte"] = new(8, w => w.WriteByte(0xA5), r => r.ReadByte(), (byte)0xA5),
        ["u16 max"] = new(16, w => w.WriteUInt16(ushort.MaxValue), r => r.ReadUInt16(), ushort.MaxValue),
        ["i32 min"] = new(32, w => w.WriteInt32(int.MinValue), r => r.ReadInt32(), int.MinValue),
        ["i32 -1"] = new(32, w => w.WriteInt32(-1), r => r.ReadInt32(), -1),
        ["float"] = new(32, w => w.WriteFloat(-1234.5678f), r => r.ReadFiniteFloat(), -1234.5678f),
        ["float NaN bits kept by the raw read"] = new(32, w => w.WriteFloat(float.NaN),
            r => BitConverter.SingleToInt32Bits(r.ReadFloat()), BitConverter.SingleToInt32Bits(float.NaN)),
        ["double"] = new(64, w => w.WriteDouble(86400.000123456789), r => r.ReadFiniteDouble(), 86400.000123456789),
        ["vector2"] = new(64, w => w.WriteVector2(new Vector2(1.5f, -2f)), r => r.ReadFiniteVector2(), new Vector2(1.5f, -2f)),
        ["vector3"] = new(96, w => w.WriteVector3(new Vector3(0.1f, 2f, -3f)), r => r.ReadVector3(), new Vector3(0.1f, 2f, -3f)),
        ["null text arrives empty"] = new(16, w => w.WriteString(null), r => r.ReadString(), ""),
        ["empty text"] = new(16, w => w.WriteString(""), r => r.ReadString(), ""),
        ["UTF-8 text"] = new(16 + 8 * 5, w => w.WriteString(Utf8Text), r => r.ReadString(), Utf8Text),
        ["255-byte text"] = new(16 + 8 * 255, w => w.WriteString(LongestText), r => r.ReadString(), LongestText),
        ["ASCII text"] = new(16 + 8 * 5, w => w.WriteAsciiString("Bald1"), r => r.ReadAsciiString(), "Bald1"),
        ["ASCII text with a non-ASCII character"] = new(16 + 8 * 2, w => w.WriteAsciiString("n\u00e9"), r => r.ReadAsciiString(), "n?"),
    };

    public static TheoryData<string> FieldNames => new(Fields.Keys);

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void A_value_round_trips_in_its_own_width_at_every_bit_offset(string name)
    {
        var field = Fields[name];
        // Four bytes are too few for the wider fields, so those cases also make the buffer grow.
        var writer = new BitWriter(initialCapacity: 4);
        // Leads of 0 to 7 bits cover each position within a byte at which a value can start.
        for (int lead = 0; lead < 8; lead++)
        {
            writer.Reset();
            for (int i = 0; i < lead; i++) writer.WriteBool(i % 2 == 0);
            field.Write(writer);
            // A closing marker bit: a read that took too few or too many bits would leave the
            // reader in the wrong place for it or for the end check.
            writer.WriteBool(true);
            Assert.Equal(lead + field.Bits + 1, writer.BitLength);

            var reader = new BitReader(writer.ToArray());
            for (int i = 0; i < lead; i++) Assert.Equal(i % 2 == 0, reader.ReadBool());
            Assert.Equal(field.Expected, field.Read(reader));
            Assert.True(reader.ReadBool());
            // Padding bits of the last byte are accepted. A 16-bit field after a lead of 3 gives
            // 20 bits in 3 bytes, and the 4 unread bits pass; a whole unread byte would throw.
            reader.ExpectEnd();
        }
    }

    [Fact]
    public void A_text_travels_as_its_byte_count_low_byte_first_then_its_bytes()
    {
        var writer = new BitWriter();
        writer.WriteString(Utf8Text);
        Assert.Equal(new byte[] { 5, 0, (byte)'k', (byte)'a', 0xE2, 0x82, 0xAC }, writer.ToArray());

        writer.Reset();
        // The explicit limit lifts the default of 255 bytes. The count 300 is 0x012C, so 0x2C
        // comes first and then 0x01, which shows that the prefix uses both its bytes.
        writer.WriteString(new string('y', 300), maxBytes: 300);
        Assert.Equal(new byte[] { 300 & 0xFF, 300 >> 8 }, writer.ToArray()[..2]);
    }

    /// <summary>
    /// A property, evaluated when asked for, so it can stand above the table it reads.
    /// </summary>
    public static TheoryData<string> BadInputNames => new(BadInputs.Keys);

    /// <summary>
    /// Each input breaks one rule. The over-cap text has a prefix of 256 and really carries 256
    /// bytes, so it fails on the cap and not for lack of data. In the text that is not UTF-8, 0xC3
    /// opens a two-byte character that 0x28 cannot finish.
    /// </summary>
    static readonly Dictionary<string, (byte[] Bytes, Action<BitReader> Read)> BadInputs = new()
    {
        ["bool from nothing"] = ([], r => r.ReadBool()),
        ["i32 from 3 bytes"] = ([1, 2, 3], r => r.ReadInt32()),
        ["3 bits after 6 of one byte"] = ([0xFF], r => { r.ReadUInt(6); r.ReadUInt(3); }),
        ["double from 7 bytes"] = ([1, 2, 3, 4, 5, 6, 7], r => r.ReadDouble()),
        ["text longer than the message"] = ([10, 0, (byte)'a', (byte)'b'], r => r.ReadString()),
        ["text over the 255-byte cap"] = ([0, 1, .. new byte[256]], r => r.ReadString()),
        ["text prefix cut short"] = ([3], r => r.ReadString()),
        ["text that is not UTF-8"] = ([2, 0, 0xC3, 0x28], r => r.ReadString()),
        ["ASCII text with a high byte"] = ([1, 0, 0xE9], r => r.ReadAsciiString()),
        ["NaN float"] = (BitConverter.GetBytes(float.NaN), r => r.ReadFiniteFloat()),
        ["infinite float"] = (BitConverter.GetBytes(float.PositiveInfinity), r => r.ReadFiniteFloat()),
        ["infinite double"] = (BitConverter.GetBytes(double.NegativeInfinity), r => r.ReadFiniteDouble()),
        ["NaN inside a vector"] = ([.. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(1f)],
            r => r.ReadFiniteVector3()),
        ["a whole byte left unread"] = ([7, 0], r => { r.ReadByte(); r.ExpectEnd(); }),
    };

    [Theory]
    [MemberData(nameof(BadInputNames))]
    public void A_bad_read_throws_the_read_exception_and_nothing_else(string name)
    {
        var (bytes, read) = BadInputs[name];
        // Assert.Throws wants this exact type, so an index or decoding exception escaping from the
        // reader fails the test.
        Assert.Throws<NetReadException>(() => read(new BitReader(bytes)));
    }

    [Fact]
    public void A_reader_over_part_of_a_buffer_stops_at_its_end()
    {
        var reader = new BitReader();
        // Starts at index 1 and takes two bytes, so the 9s on either side lie outside. The last
        // read must fail although the array itself has another byte.
        reader.Reset([9, 1, 2, 9], 1, 2);
        Assert.Equal(0x0201, reader.ReadUInt16());
        Assert.Equal(0, reader.BitsRemaining);
        Assert.Throws<NetReadException>(() => reader.ReadByte());
    }

    [Fact]
    public void An_overlong_text_is_cut_at_a_whole_character_with_a_warning()
    {
        var world = new World();
        using var _ = world.Enter();
        var writer = new BitWriter();
        // 254 bytes and a three-byte character make 257. One byte of the character would still fit
        // under 255, but a split character is not valid UTF-8, so the text ends at 254.
        writer.WriteString(new string('a', 254) + "\u20ac");

        Assert.Equal(new string('a', 254), new BitReader(writer.ToArray()).ReadString());
        Assert.True(world.Log.Contains("cut to the limit of 255 bytes", LogLevel.Warning));
    }

    /// <summary>
    /// The value 8 needs 4 bits, and the widths 0 and 33 lie just outside the allowed 1 to 32.
    /// </summary>
    [Theory]
    [InlineData(8u, 3)]
    [InlineData(1u, 0)]
    [InlineData(1u, 33)]
    public void An_unsigned_value_that_does_not_fit_its_width_is_refused(uint value, int bits) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitWriter().WriteUInt(value, bits));

    /// <summary>
    /// Three signed bits hold -4 to 3, so these are the nearest values outside at both ends.
    /// </summary>
    [Theory]
    [InlineData(-5, 3)]
    [InlineData(4, 3)]
    public void A_signed_value_that_does_not_fit_its_width_is_refused(int value, int bits) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitWriter().WriteInt(value, bits));

    [Fact]
    public void The_writer_grows_keeping_what_it_holds_up_to_its_limit()
    {
        // One bit and a double make 65 bits, which need exactly the 9 bytes allowed. The byte
        // written at the end would need a tenth, so it is refused rather than growing the buffer.
        var writer = new BitWriter(initialCapacity: 2, maxBytes: 9);
        writer.WriteBool(true);
        writer.WriteDouble(3.25);
        var reader = new BitReader(writer.ToArray());
        Assert.True(reader.ReadBool());
        Assert.Equal(3.25, reader.ReadDouble());
        Assert.Throws<InvalidOperationException>(() => writer.WriteByte(1));
    }

    [Fact]
    public void A_reused_writer_and_the_number_reads_allocate_nothing()
    {
        var writer = new BitWriter();
        var reader = new BitReader();
        byte[] bytes = new byte[64];
        const string text = "halden_playground";

        // Writes 329 bits, or 42 bytes, which fit the 64-byte array. The text is written but not
        // read back, since reading it would have to create a string.
        void Cycle()
        {
            writer.Reset();
            writer.WriteBool(true);
            writer.WriteUInt16(48);
            writer.WriteInt32(-7);
            writer.WriteFloat(0.25f);
            writer.WriteVector3(Vector3.One);
            writer.WriteString(text);
            writer.AsSpan().CopyTo(bytes);
            reader.Reset(bytes, 0, writer.ByteLength);
            reader.ReadBool();
            reader.ReadUInt16();
            reader.ReadInt32();
            reader.ReadFiniteFloat();
            reader.ReadFiniteVector3();
        }

        // A first run outside the measurement takes the one-time costs, such as the writer's
        // buffer growing.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The cases run from copying nothing to 130 bits, with starts on and off a byte boundary and
    /// lengths that are whole bytes or not.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 7)]
    [InlineData(7, 24)]
    [InlineData(5, 25)]
    [InlineData(1, 130)]
    public void Bits_copied_from_another_writer_read_as_they_were_written(int before, int copied)
    {
        // The seed comes from the case, so a failing case repeats with the same bits.
        var random = new Random(before * 1000 + copied);
        var source = new BitWriter();
        // Five bits more than needed, so the copy has to stop inside the source and not at its
        // end.
        var bits = new bool[before + copied + 5];
        for (int i = 0; i < bits.Length; i++) source.WriteBool(bits[i] = random.Next(2) == 1);
        var target = new BitWriter();
        target.WriteUInt(5, 3); // the copy lands off a byte boundary
        target.WriteBits(source, before, copied);
        target.WriteBool(true);

        var reader = new BitReader(target.ToArray());
        Assert.Equal(5u, reader.ReadUInt(3));
        for (int i = 0; i < copied; i++) Assert.Equal(bits[before + i], reader.ReadBool());
        Assert.True(reader.ReadBool());
        Assert.Equal(3 + copied + 1, target.BitLength);
    }

    [Fact]
    public void Bits_beyond_what_the_source_holds_are_refused()
    {
        var source = new BitWriter();
        source.WriteByte(1);
        // The source holds 8 bits, and 5 bits from position 4 would end at 9.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitWriter().WriteBits(source, 4, 5));
        // The range is valid here; what is refused is a writer copying from itself.
        Assert.Throws<ArgumentException>(() => source.WriteBits(source, 0, 1));
    }
}
