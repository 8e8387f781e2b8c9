using System.Buffers;
using System.Numerics;
using System.Text;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// Writes values bit by bit, least significant bit first, with no padding between values. One writer is meant to
/// be reset and reused for every message, so writing allocates nothing once the buffer has grown.
/// </summary>
public sealed class BitWriter
{
    /// <summary>Longest text, in UTF-8 bytes, that game messages carry.</summary>
    public const int MaxTextBytes = 255;

    const int MaxLengthPrefix = ushort.MaxValue;

    byte[] _buffer;
    int _bitLength;

    public BitWriter(int initialCapacity = 256, int maxBytes = 64 * 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initialCapacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, initialCapacity);
        _buffer = new byte[initialCapacity];
        MaxBytes = maxBytes;
    }

    /// <summary>Size the buffer may grow to; writing past it is a bug in the caller and throws.</summary>
    public int MaxBytes { get; }

    public int BitLength => _bitLength;
    public int ByteLength => (_bitLength + 7) >> 3;

    /// <summary>The bytes written so far; the last byte's unused high bits are zero.</summary>
    public ReadOnlySpan<byte> AsSpan() => _buffer.AsSpan(0, ByteLength);

    public byte[] ToArray() => AsSpan().ToArray();

    public void Reset() => _bitLength = 0;

    public void WriteBool(bool value) => WriteBitsCore(value ? 1u : 0u, 1);

    /// <summary>
    /// Writes <paramref name="bitCount"/> bits that <paramref name="source"/> holds from bit <paramref name="startBit"/>
    /// on, as they stand: what was written once goes into several messages without being written again.
    /// </summary>
    public void WriteBits(BitWriter source, int startBit, int bitCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (startBit < 0 || bitCount < 0 || startBit + bitCount > source._bitLength)
            throw new ArgumentOutOfRangeException(nameof(bitCount), bitCount, $"bits {startBit}.. are not all in the source's {source._bitLength}");
        if (source == this) throw new ArgumentException("A writer cannot copy from itself", nameof(source));
        var from = source._buffer;
        int end = startBit + bitCount;
        while (startBit < end)
        {
            // Up to 24 bits a step, read from the four bytes that hold them (fewer at the buffer's end).
            int take = Math.Min(24, end - startBit);
            int index = startBit >> 3;
            uint word = from[index];
            if (index + 1 < from.Length) word |= (uint)from[index + 1] << 8;
            if (index + 2 < from.Length) word |= (uint)from[index + 2] << 16;
            if (index + 3 < from.Length) word |= (uint)from[index + 3] << 24;
            WriteBitsCore((word >> (startBit & 7)) & ((1u << take) - 1), take);
            startBit += take;
        }
    }

    /// <summary>Writes the low <paramref name="bitCount"/> bits of an unsigned value that must fit in them.</summary>
    public void WriteUInt(uint value, int bitCount)
    {
        CheckBitCount(bitCount);
        if (bitCount < 32 && value >> bitCount != 0)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"does not fit in {bitCount} bits");
        WriteBitsCore(value, bitCount);
    }

    /// <summary>Writes a signed value in two's complement over <paramref name="bitCount"/> bits.</summary>
    public void WriteInt(int value, int bitCount)
    {
        CheckBitCount(bitCount);
        if (bitCount < 32)
        {
            int min = -(1 << (bitCount - 1)), max = (1 << (bitCount - 1)) - 1;
            if (value < min || value > max)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"does not fit in {bitCount} signed bits");
        }
        WriteBitsCore(unchecked((uint)value), bitCount);
    }

    public void WriteByte(byte value) => WriteBitsCore(value, 8);
    public void WriteUInt16(ushort value) => WriteBitsCore(value, 16);
    public void WriteInt32(int value) => WriteBitsCore(unchecked((uint)value), 32);
    public void WriteFloat(float value) => WriteBitsCore(unchecked((uint)BitConverter.SingleToInt32Bits(value)), 32);

    public void WriteDouble(double value)
    {
        ulong bits = unchecked((ulong)BitConverter.DoubleToInt64Bits(value));
        WriteBitsCore((uint)bits, 32);
        WriteBitsCore((uint)(bits >> 32), 32);
    }

    public void WriteVector2(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if ((_bitLength & 7) == 0)
        {
            EnsureBits(bytes.Length * 8);
            bytes.CopyTo(_buffer.AsSpan(_bitLength >> 3));
            _bitLength += bytes.Length * 8;
            return;
        }
        foreach (byte b in bytes) WriteBitsCore(b, 8);
    }

    /// <summary>
    /// Writes a text as its UTF-8 byte count (two bytes, low byte first) and the bytes. A null text is written
    /// as the empty one. A text longer than <paramref name="maxBytes"/> is cut at the last whole character that
    /// fits, with a warning, so that the receiver never has to reject it.
    /// </summary>
    public void WriteString(string? text, int maxBytes = MaxTextBytes)
    {
        CheckMaxBytes(maxBytes);
        if (string.IsNullOrEmpty(text))
        {
            WriteLength(0);
            return;
        }
        int byteCount = Encoding.UTF8.GetByteCount(text);
        if (byteCount > maxBytes)
        {
            Log.Warning($"A text of {byteCount} bytes was cut to the limit of {maxBytes} bytes");
            text = CutToBytes(text, maxBytes, out byteCount);
        }
        byte[]? rented = null;
        Span<byte> bytes = byteCount <= 1024 ? stackalloc byte[byteCount] : (rented = ArrayPool<byte>.Shared.Rent(byteCount)).AsSpan(0, byteCount);
        Encoding.UTF8.GetBytes(text, bytes);
        WriteLength(byteCount);
        WriteBytes(bytes);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Writes a text in the same form as <see cref="WriteString"/>, one byte per character; characters
    /// outside ASCII become '?'.</summary>
    public void WriteAsciiString(string? text, int maxBytes = MaxTextBytes)
    {
        CheckMaxBytes(maxBytes);
        int length = text?.Length ?? 0;
        if (length > maxBytes)
        {
            Log.Warning($"A text of {length} bytes was cut to the limit of {maxBytes} bytes");
            length = maxBytes;
        }
        WriteLength(length);
        for (int i = 0; i < length; i++)
        {
            char c = text![i];
            WriteBitsCore(c < 128 ? c : (uint)'?', 8);
        }
    }

    void WriteLength(int byteCount)
    {
        WriteBitsCore((uint)(byteCount & 0xFF), 8);
        WriteBitsCore((uint)(byteCount >> 8), 8);
    }

    static string CutToBytes(string text, int maxBytes, out int byteCount)
    {
        int chars = 0;
        byteCount = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (byteCount + rune.Utf8SequenceLength > maxBytes) break;
            byteCount += rune.Utf8SequenceLength;
            chars += rune.Utf16SequenceLength;
        }
        return text[..chars];
    }

    void WriteBitsCore(uint value, int count)
    {
        EnsureBits(count);
        int index = _bitLength >> 3;
        int offset = _bitLength & 7;
        _bitLength += count;
        while (count > 0)
        {
            int take = Math.Min(8 - offset, count);
            uint part = value & ((1u << take) - 1);
            int keep = (1 << offset) - 1;
            _buffer[index] = (byte)((_buffer[index] & keep) | (int)(part << offset));
            value >>= take;
            count -= take;
            offset = 0;
            index++;
        }
    }

    void EnsureBits(int count)
    {
        int needed = (_bitLength + count + 7) >> 3;
        if (needed <= _buffer.Length) return;
        if (needed > MaxBytes)
            throw new InvalidOperationException($"A message grew past the writer's limit of {MaxBytes} bytes");
        Array.Resize(ref _buffer, Math.Min(MaxBytes, Math.Max(needed, _buffer.Length * 2)));
    }

    static void CheckBitCount(int bitCount)
    {
        if (bitCount is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(bitCount), bitCount, "must be 1 to 32");
    }

    static void CheckMaxBytes(int maxBytes)
    {
        if (maxBytes is < 0 or > MaxLengthPrefix)
            throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "must be 0 to 65535");
    }
}
