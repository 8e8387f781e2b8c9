using System.Buffers;
using System.Text.Json;

namespace Kestra.Engine;

/// <summary>
/// Small stored files written with the JSON writer instead of the serializer: the serializer's set-up costs a fresh
/// process tens of milliseconds at its first use, which falls in the first start-up.
/// </summary>
public static class JsonBytes
{
    /// <summary>What <paramref name="write"/> writes of <paramref name="value"/>, compact or indented as the serializer's options would have it.</summary>
    public static byte[] Write<T>(T value, Action<Utf8JsonWriter, T> write, bool indented = false)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
            write(writer, value);
        return buffer.WrittenSpan.ToArray();
    }
}
