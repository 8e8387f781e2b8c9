using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kestra.Engine;

/// <summary>
/// Small stored files written with the JSON writer instead of the serializer: the serializer's set-up costs a fresh
/// process tens of milliseconds at its first use, which falls in the first start-up.
/// </summary>
public static class JsonBytes
{
    /// <summary>What <paramref name="write"/> writes of <paramref name="value"/>, compact or indented as the serializer's options would have it.</summary>
    public static byte[] Write<T>(T value, Action<Utf8JsonWriter, T> write, bool indented = false) =>
        Written(value, write, new ArrayBufferWriter<byte>(), indented).WrittenSpan.ToArray();

    /// <summary>
    /// The compact text <paramref name="write"/> writes of <paramref name="value"/>, in a first room of
    /// <paramref name="initialBytes"/>: a text that fits it costs no more, where over a stream the writer takes 4 KB.
    /// </summary>
    public static string Text<T>(T value, Action<Utf8JsonWriter, T> write, int initialBytes) =>
        Encoding.UTF8.GetString(Written(value, write, new ArrayBufferWriter<byte>(initialBytes), indented: false).WrittenSpan);

    static ArrayBufferWriter<byte> Written<T>(T value, Action<Utf8JsonWriter, T> write, ArrayBufferWriter<byte> buffer, bool indented)
    {
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
            write(writer, value);
        return buffer;
    }
}
