using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestra.Services;

/// <summary>The JSON form of a children map: texts, booleans, numbers, null and nested maps.</summary>
public static class DatabaseJson
{
    public static string Write(IReadOnlyDictionary<string, object?> children)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) WriteValue(json, children, 0);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes the UTF-8 of <see cref="Write(IReadOnlyDictionary{string, object?})"/>'s text to <paramref name="json"/>, and flushes it.</summary>
    public static void Write(IReadOnlyDictionary<string, object?> children, Utf8JsonWriter json)
    {
        WriteValue(json, children, 0);
        json.Flush();
    }

    static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        if (depth > DatabasePath.MaxValueDepth) throw new DatabaseException(400, "The value nests too deep.");
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case IReadOnlyDictionary<string, object?> map:
                json.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    if (!DatabasePath.IsValidKey(k)) throw new DatabaseException(400, $"Invalid key \"{k}\".");
                    json.WritePropertyName(k);
                    WriteValue(json, v, depth + 1);
                }
                json.WriteEndObject();
                break;
            default:
                throw new DatabaseException(400, $"A {value.GetType().Name} value cannot be written ({Convert.ToString(value, CultureInfo.InvariantCulture)}).");
        }
    }
}
