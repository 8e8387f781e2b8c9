using System.Buffers;
using System.Text.Json;

namespace Kestra.Engine;

/// <summary>
/// A JSON writer and the buffer it writes into, kept from one write to the next: a file or line written again and
/// again allocates nothing once the buffer has grown to its size. For one user at a time.
/// </summary>
public sealed class KeptJsonWriter(int initialBytes, JsonWriterOptions options = default)
{
    readonly ArrayBufferWriter<byte> _buffer = new(initialBytes);
    Utf8JsonWriter? _writer;

    /// <summary>The writer, over an emptied buffer.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, options);
        else _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>What was written since <see cref="Begin"/>, then <paramref name="after"/>; valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlyMemory<byte> End(ReadOnlySpan<byte> after = default)
    {
        _writer!.Flush();
        _buffer.Write(after);
        return _buffer.WrittenMemory;
    }
}
