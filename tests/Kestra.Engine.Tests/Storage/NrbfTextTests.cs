/*
 * Checks that NrbfText writes one string as a complete NRBF stream and reads back only streams of
 * that shape. The layout rests on fixed offsets: a 17-byte header, a string record whose length
 * prefix starts at byte 22, the UTF-8 text, and one end byte. Written streams are compared with
 * literal bytes, with NrbfText's own reader and with the platform's NrbfDecoder, so that a mistake
 * shared by writer and reader still shows. Damaged streams are made by altering a good one.
 */
using System.Formats.Nrbf;
using System.Text;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Storage;

public class NrbfTextTests
{
    [Fact]
    public void Two_character_text_gives_the_26_byte_stream()
    {
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x02, (byte)'{', (byte)'}', 0x0B,
        ];
        Assert.Equal(expected, NrbfText.Write("{}"));
    }

    [Fact]
    public void A_200_byte_text_has_a_two_byte_length_prefix()
    {
        // 200 needs eight bits: its low seven, 0x48, go first with the continuation bit set,
        // giving 0xC8, and the remaining 1 follows as 0x01.
        byte[] bytes = NrbfText.Write(new string('a', 200));
        Assert.Equal(22 + 2 + 200 + 1, bytes.Length);
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[22..24]);
    }

    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Length_prefix_grows_at_each_seven_bits_and_reads_back(int length, byte[] prefix)
    {
        string text = new('x', length);
        byte[] bytes = NrbfText.Write(text);
        Assert.Equal(prefix, bytes[22..(22 + prefix.Length)]);
        // The reader's own error is the assertion message, so a failing row tells why the stream
        // was refused.
        Assert.True(NrbfText.TryRead(bytes, out string read, out string error), error);
        Assert.Equal(text, read);
    }

    [Fact]
    public void Length_counts_utf8_bytes_not_characters()
    {
        // The text is 6 UTF-16 units but 10 UTF-8 bytes, 2 + 2 + 4 + 1 + 1. It must stay under 128
        // bytes for byte 22 to hold the whole length.
        const string text = "Ωé😀\"\\";
        byte[] bytes = NrbfText.Write(text);
        Assert.Equal(Encoding.UTF8.GetByteCount(text), bytes[22]);
        Assert.True(NrbfText.TryRead(bytes, out string read, out _));
        Assert.Equal(text, read);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("Ωé😀")]
    [InlineData(null)]
    public void An_independent_reader_reads_our_stream(string? text)
    {
        // The null row stands for a text built here, long enough to need a three-byte length
        // prefix (20000 is over 16383).
        text ??= new string('q', 20000);
        var root = NrbfDecoder.Decode(new MemoryStream(NrbfText.Write(text)));
        Assert.Equal(SerializationRecordType.BinaryObjectString, root.RecordType);
        Assert.Equal(text, ((PrimitiveTypeRecord<string>)root).Value);
    }

    public static TheoryData<string, byte[], string> DamagedStreams()
    {
        byte[] good = NrbfText.Write("{}");
        // Overwrites bytes in a copy, so the length stays 26 and the shared good stream is
        // unchanged for the other rows.
        byte[] With(int at, params byte[] values)
        {
            var copy = (byte[])good.Clone();
            values.CopyTo(copy, at);
            return copy;
        }
        // Keeps the 22 bytes before the length prefix and drops the rest, so a row must supply the
        // prefix and whatever text and end byte it needs.
        byte[] Length(params byte[] prefixAndRest) => [.. good[..22], .. prefixAndRest];

        // Each row breaks one thing, so that the reason can be told apart. For example, 0x08 as
        // the fifth length byte is 8 << 28, or 2^31, one more than an int holds.
        return new()
        {
            { "empty", [], "shorter than its header" },
            { "header only", good[..17], "string record is missing" },
            { "text cut short", good[..^2], "claims 2 bytes but only 1 follow" },
            { "message end missing", good[..^1], "message end record is missing" },
            { "first record not a header", With(0, 0x01), "not a serialization header" },
            { "root id 2", With(1, 0x02), "another root object" },
            { "header id 0", With(5, 0x00, 0x00, 0x00, 0x00), "another root object" },
            { "version 2.0", With(9, 0x02), "version is 2.0" },
            { "second record not a string", With(17, 0x05), "not a string" },
            { "object id 2", With(18, 0x02), "not the root object" },
            { "wrong end record", With(25, 0x0C), "not the message end" },
            { "length cut short", Length(0x80), "cut short" },
            { "length prefix over five bytes", Length(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01), "over five bytes" },
            { "length past 31 bits", Length(0x80, 0x80, 0x80, 0x80, 0x08), "out of range" },
            { "length beyond the bytes present", Length(0x7F, (byte)'{', (byte)'}', 0x0B), "claims 127 bytes" },
            { "invalid UTF-8", Length(0x02, 0xFF, 0xFE, 0x0B), "not valid UTF-8" },
            { "overlong UTF-8", Length(0x02, 0xC0, 0xAF, 0x0B), "not valid UTF-8" },
            { "encoded surrogate", Length(0x03, 0xED, 0xA0, 0x80, 0x0B), "not valid UTF-8" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void Damaged_streams_are_rejected_with_a_reason(string name, byte[] data, string reason)
    {
        // A refused stream must still set both out values: an empty text and an error that
        // contains the row's reason.
        Assert.False(NrbfText.TryRead(data, out string text, out string error), name);
        Assert.Equal("", text);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Bytes_after_the_message_end_are_logged_and_ignored()
    {
        using var world = new World();
        // The reader is given no log, so the warning is looked for in the world entered here.
        using var entered = world.Enter();
        byte[] data = [.. NrbfText.Write("{}"), 0x00, 0x0B];

        Assert.True(NrbfText.TryRead(data, out string text, out _));
        Assert.Equal("{}", text);
        Assert.True(world.Log.Contains("2 bytes follow the message end of the stream; they are ignored.", LogLevel.Warning));
    }
}
