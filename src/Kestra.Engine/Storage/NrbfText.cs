using System.Buffers.Binary;
using System.Text;

namespace Kestra.Engine;

/// <summary>
/// A binary serialization stream (MS-NRBF) that holds exactly one string: the serialization header, one
/// BinaryObjectString record and the message end. This is the whole of the format the profile file needs,
/// so nothing else of NRBF is read or written.
/// </summary>
public static class NrbfText
{
    const byte SerializationHeaderRecord = 0;
    const byte BinaryObjectString = 6;
    const byte MessageEnd = 11;

    const int RootId = 1;
    const int HeaderId = -1;
    const int MajorVersion = 1;
    const int MinorVersion = 0;
    const int ObjectId = 1;

    const int HeaderSize = 17;
    const int MaxLengthPrefixBytes = 5;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The stream holding <paramref name="text"/> as UTF-8.</summary>
    public static byte[] Write(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[Length(text)];
        Write(text, bytes);
        return bytes;
    }

    /// <summary>The size of the stream holding <paramref name="text"/>.</summary>
    public static int Length(ReadOnlySpan<char> text)
    {
        // Lone surrogates cannot be encoded; they become U+FFFD rather than making the file unreadable.
        int length = Encoding.UTF8.GetByteCount(text);
        return HeaderSize + 1 + 4 + LengthPrefixSize(length) + length + 1;
    }

    /// <summary>Writes the stream of <see cref="Write(string)"/> into <paramref name="span"/>, which holds at least <see cref="Length"/> bytes; its size.</summary>
    public static int Write(ReadOnlySpan<char> text, Span<byte> span)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        span[0] = SerializationHeaderRecord;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], RootId);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], HeaderId);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], MajorVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], MinorVersion);
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], ObjectId);

        int at = 22;
        for (uint v = (uint)length; ; v >>= 7)
        {
            if (v < 0x80) { span[at++] = (byte)v; break; }
            span[at++] = (byte)(v | 0x80);
        }
        at += Encoding.UTF8.GetBytes(text, span[at..]);
        span[at] = MessageEnd;
        return at + 1;
    }

    /// <summary>
    /// Reads a stream written by <see cref="Write"/> or by any other NRBF writer that stores a single string.
    /// On failure <paramref name="error"/> says what is wrong and <paramref name="text"/> is empty.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out string text, out string error)
    {
        text = "";
        if (data.Length < HeaderSize) return Fail("the stream is shorter than its header", out error);
        if (data[0] != SerializationHeaderRecord) return Fail($"the first record is {data[0]}, not a serialization header", out error);
        if (BinaryPrimitives.ReadInt32LittleEndian(data[1..]) != RootId
            || BinaryPrimitives.ReadInt32LittleEndian(data[5..]) != HeaderId)
            return Fail("the header names another root object", out error);
        int major = BinaryPrimitives.ReadInt32LittleEndian(data[9..]);
        int minor = BinaryPrimitives.ReadInt32LittleEndian(data[13..]);
        if (major != MajorVersion || minor != MinorVersion) return Fail($"the stream version is {major}.{minor}, not 1.0", out error);

        var rest = data[HeaderSize..];
        if (rest.Length < 5) return Fail("the string record is missing", out error);
        if (rest[0] != BinaryObjectString) return Fail($"the second record is {rest[0]}, not a string", out error);
        if (BinaryPrimitives.ReadInt32LittleEndian(rest[1..]) != ObjectId) return Fail("the string is not the root object", out error);
        rest = rest[5..];

        if (!TryReadLength(rest, out int length, out int prefix, out error)) return false;
        rest = rest[prefix..];
        if (length > rest.Length) return Fail($"the string claims {length} bytes but only {rest.Length} follow", out error);

        var utf8 = rest[..length];
        rest = rest[length..];
        if (rest.IsEmpty) return Fail("the message end record is missing", out error);
        if (rest[0] != MessageEnd) return Fail($"the record after the string is {rest[0]}, not the message end", out error);
        // The stream ends at its message end record; whatever a writer left after it is not part of it.
        if (rest.Length > 1) Log.Warning($"{rest.Length - 1} bytes follow the message end of the stream; they are ignored.");

        try { text = StrictUtf8.GetString(utf8); }
        catch (DecoderFallbackException) { return Fail("the string is not valid UTF-8", out error); }
        error = "";
        return true;
    }

    static bool TryReadLength(ReadOnlySpan<byte> data, out int length, out int prefix, out string error)
    {
        length = 0;
        prefix = 0;
        uint value = 0;
        for (int i = 0; i < MaxLengthPrefixBytes; i++)
        {
            if (i >= data.Length) return Fail("the string length is cut short", out error);
            byte b = data[i];
            if (i == MaxLengthPrefixBytes - 1)
            {
                if ((b & 0x80) != 0) break;
                // The fifth byte carries only the top bits of a 31-bit length.
                if (b > 0x07) return Fail("the string length is out of range", out error);
            }
            value |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                length = (int)value;
                prefix = i + 1;
                error = "";
                return true;
            }
        }
        return Fail("the string length runs over five bytes", out error);
    }

    static int LengthPrefixSize(int length)
    {
        int size = 1;
        for (uint v = (uint)length; v >= 0x80; v >>= 7) size++;
        return size;
    }

    static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
