using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>The JSON form of a children map: texts, booleans, numbers, null and nested maps.</summary>
public static class DatabaseJson
{
    public static string Write(IReadOnlyDictionary<string, object?> children)
    {
        var values = new List<KeyValuePair<string, JsonNode?>>();
        ToNodes(children, values);
        return JsonBytes.Text(values, WriteObject, TextRoom);
    }

    /// <summary>The first room a record's or an update's text is written in; most fit it.</summary>
    public const int TextRoom = 512;

    /// <summary>
    /// The map's children as tree values, in its order, added to <paramref name="into"/>; throws what the database
    /// answers a value it cannot hold. The nesting of its deepest map (0, the map itself).
    /// </summary>
    public static int ToNodes(IReadOnlyDictionary<string, object?> children, List<KeyValuePair<string, JsonNode?>> into)
    {
        int deepest = 0;
        int first = into.Count;
        // The game's maps are dictionaries: walked with their own enumerator, which is not boxed.
        if (children is Dictionary<string, object?> map)
            foreach (var (k, v) in map) into.Add(new(Checked(k), ToNode(v, 1, ref deepest)));
        else
            foreach (var (k, v) in children) into.Add(new(Checked(k), ToNode(v, 1, ref deepest)));
        for (int i = first + 1; i < into.Count; i++)
            for (int j = first; j < i; j++)
                if (into[i].Key == into[j].Key) throw Twice(into[i].Key);
        return deepest;
    }

    /// <summary>Writes children made by <see cref="ToNodes"/> as one object, the text <see cref="Write"/> makes, and flushes it.</summary>
    public static void WriteObject(Utf8JsonWriter json, List<KeyValuePair<string, JsonNode?>> values)
    {
        json.WriteStartObject();
        foreach (var (k, v) in values)
        {
            json.WritePropertyName(k);
            if (v is null) json.WriteNullValue();
            else v.WriteTo(json);
        }
        json.WriteEndObject();
        json.Flush();
    }

    // A map of ours never repeats a key; the text it stood for would be refused for it.
    static DatabaseException Twice(string key) => new(400, $"The key \"{key}\" appears twice in one object.");

    static string Checked(string key) => DatabasePath.IsValidKey(key) ? key : throw new DatabaseException(400, $"Invalid key \"{key}\".");

    static JsonNode? ToNode(object? value, int depth, ref int deepest)
    {
        if (depth > DatabasePath.MaxValueDepth) throw new DatabaseException(400, "The value nests too deep.");
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            case float f when float.IsFinite(f): return JsonValue.Create(f);
            case double d when double.IsFinite(d): return JsonValue.Create(d);
            case IReadOnlyDictionary<string, object?> map:
                deepest = Math.Max(deepest, depth);
                var node = new JsonObject();
                foreach (var (k, v) in map)
                    if (!node.TryAdd(Checked(k), ToNode(v, depth + 1, ref deepest))) throw Twice(k);
                return node;
            default:
                throw new DatabaseException(400, $"A {value.GetType().Name} value cannot be written ({Convert.ToString(value, CultureInfo.InvariantCulture)}).");
        }
    }
}
