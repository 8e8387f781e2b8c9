/*
 * Turns a byte array back into numbers, vectors and text by walking a bit cursor through it, least
 * significant bit first. Reset places the cursor and the end of the message; reads only move the
 * cursor forward. They go through ReadBitsCore, apart from the block copy in ReadBytes, and both
 * call Need before the cursor moves. The stream carries no types or widths, so a read of the wrong
 * width shifts every value after it.
 */
using System.Buffers;
using System.Numerics;
using System.Text;

namespace Kestra.Net;

/// <summary>
/// Reads what a <see cref="BitWriter"/> wrote, in the same order. Every read is bounds-checked: reading past the
/// end, or a value the checked reads refuse, throws <see cref="NetReadException"/>. One reader is reset over each
/// received message; it must not be kept after the message's handler returns.
/// </summary>
public sealed class BitReader
{
    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters; ReadString depends
    /// on that to refuse the text.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    byte[] _buffer = [];
    int _bit;
    /// <summary>
    /// Counted from the start of the array, like _bit; _startBit is kept only so that BitPosition
    /// can be relative to the message.
    /// </summary>
    int _endBit;
    int _startBit;

    public BitReader() { }

    public BitReader(byte[] data) => Reset(data);

    public void Reset(byte[] data) => Reset(data, 0, data.Length);

    public void Reset(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offset < 0 || length < 0 || offset + length > data.Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        // The array is held by reference, so changing it while reading changes what is read. With
        // offset 2 and length 3 the cursor runs from bit 16 to bit 40.
        _buffer = data;
        _startBit = offset * 8;
        _bit = _startBit;
        _endBit = (offset + length) * 8;
    }

    public int BitPosition => _bit - _startBit;
    public int BitsRemaining => _endBit - _bit;

    /// <summary>Throws unless everything but the last byte's padding has been read.</summary>
    public void ExpectEnd()
    {
        // A message of 13 bits fills 2 bytes and leaves 3 bits over, which pass; 8 or more mean a
        // whole byte was not read.
        if (BitsRemaining >= 8) throw new NetReadException($"{BitsRemaining / 8} unread bytes after the message");
    }

    public bool ReadBool() => ReadBitsCore(1) != 0;

    public uint ReadUInt(int bitCount)
    {
        CheckBitCount(bitCount);
        return ReadBitsCore(bitCount);
    }

    public int ReadInt(int bitCount)
    {
        CheckBitCount(bitCount);
        uint raw = ReadBitsCore(bitCount);
        int shift = 32 - bitCount;
        // Moves the sign bit up to bit 31, then shifts back arithmetically to copy it down: 4 bits
        // 1110 (14) shifted by 28 each way give -2.
        return unchecked((int)(raw << shift)) >> shift;
    }

    public byte ReadByte() => (byte)ReadBitsCore(8);
    public ushort ReadUInt16() => (ushort)ReadBitsCore(16);
    public int ReadInt32() => unchecked((int)ReadBitsCore(32));
    public float ReadFloat() => BitConverter.Int32BitsToSingle(unchecked((int)ReadBitsCore(32)));

    public double ReadDouble()
    {
        // Low half first, as WriteDouble sends it.
        ulong low = ReadBitsCore(32);
        ulong high = ReadBitsCore(32);
        return BitConverter.Int64BitsToDouble(unchecked((long)(low | high << 32)));
    }

    /// <summary>Reads a float and refuses NaN and the infinities.</summary>
    public float ReadFiniteFloat()
    {
        float value = ReadFloat();
        return float.IsFinite(value) ? value : throw new NetReadException($"non-finite number {value}");
    }

    public double ReadFiniteDouble()
    {
        double value = ReadDouble();
        return double.IsFinite(value) ? value : throw new NetReadException($"non-finite number {value}");
    }

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());
    /// <summary>
    /// C# evaluates arguments left to right, so the components are read in the writer's X, Y, Z
    /// order.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public Vector2 ReadFiniteVector2() => new(ReadFiniteFloat(), ReadFiniteFloat());
    public Vector3 ReadFiniteVector3() => new(ReadFiniteFloat(), ReadFiniteFloat(), ReadFiniteFloat());

    public void ReadBytes(Span<byte> destination)
    {
        // Checked for the whole span first, so a short message leaves both destination and cursor
        // untouched.
        Need(destination.Length * 8);
        if ((_bit & 7) == 0)
        {
            _buffer.AsSpan(_bit >> 3, destination.Length).CopyTo(destination);
            _bit += destination.Length * 8;
            return;
        }
        for (int i = 0; i < destination.Length; i++) destination[i] = (byte)ReadBitsCore(8);
    }

    /// <summary>Reads a text written by <see cref="BitWriter.WriteString"/>; longer than
    /// <paramref name="maxBytes"/> or not valid UTF-8 is refused.</summary>
    public string ReadString(int maxBytes = BitWriter.MaxTextBytes)
    {
        int length = ReadLength(maxBytes);
        if (length == 0) return string.Empty;
        byte[]? rented = null;
        // A rented array may be longer than asked for, so it is cut to length.
        Span<byte> bytes = length <= 1024 ? stackalloc byte[length] : (rented = ArrayPool<byte>.Shared.Rent(length)).AsSpan(0, length);
        try
        {
            ReadBytes(bytes);
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new NetReadException("text is not valid UTF-8");
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Reads a text written by <see cref="BitWriter.WriteAsciiString"/>; a byte outside ASCII is refused.</summary>
    public string ReadAsciiString(int maxBytes = BitWriter.MaxTextBytes)
    {
        int length = ReadLength(maxBytes);
        if (length == 0) return string.Empty;
        Need(length * 8);
        // The reader is passed as state so that the static lambda captures nothing.
        return string.Create(length, this, static (chars, reader) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                uint b = reader.ReadBitsCore(8);
                if (b >= 128) throw new NetReadException("text is not ASCII");
                chars[i] = (char)b;
            }
        });
    }

    int ReadLength(int maxBytes)
    {
        // A bad limit is the caller's mistake and gets an argument exception; bad received data
        // gets NetReadException.
        if (maxBytes is < 0 or > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "must be 0 to 65535");
        int low = (int)ReadBitsCore(8);
        // Low byte first: 0x2C then 0x01 make 300, which the default limit of 255 refuses.
        int length = low | (int)ReadBitsCore(8) << 8;
        if (length > maxBytes) throw new NetReadException($"text of {length} bytes is over the limit of {maxBytes}");
        if (length * 8 > BitsRemaining) throw new NetReadException($"text of {length} bytes runs past the end");
        return length;
    }

    uint ReadBitsCore(int count)
    {
        Need(count);
        int index = _bit >> 3;
        int offset = _bit & 7;
        _bit += count;
        uint value = 0;
        int filled = 0;
        while (filled < count)
        {
            // Takes what is left of the current byte or of the count. Reading 8 bits from bit 1
            // takes 7 from the first byte, then 1 from the next, placed at bit 7.
            int take = Math.Min(8 - offset, count - filled);
            uint part = (uint)(_buffer[index] >> offset) & ((1u << take) - 1);
            value |= part << filled;
            filled += take;
            offset = 0;
            index++;
        }
        return value;
    }

    void Need(int bits)
    {
        // Measured against the message's end, not the array's, so bytes behind the message are
        // never read as part of it.
        if (bits > BitsRemaining) throw new NetReadException($"read of {bits} bits with {BitsRemaining} left");
    }

    static void CheckBitCount(int bitCount)
    {
        // Above 32, C# would wrap the shift count in ReadBitsCore and mix later bits into the low
        // ones.
        if (bitCount is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(bitCount), bitCount, "must be 1 to 32");
    }
}
