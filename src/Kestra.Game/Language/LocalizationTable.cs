using System.Text;
using System.Text.Json;

namespace Kestra.Game.Language;

/// <summary>Reads a localisation resource into a key-to-text table, reporting what it has to leave out.</summary>
public static class LocalizationTable
{
    /// <summary>
    /// The table of one resource text. A repeated key is reported and its later entry skipped, an entry without a
    /// key or text is reported and skipped, and an unreadable text gives an empty table: reading always finishes.
    /// </summary>
    public static Dictionary<string, string> Parse(string json, string what = "localisation table")
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Localization? data;
        try { data = Read(json); }
        catch (JsonException ex)
        {
            Log.Error($"The {what} is unreadable and no text was loaded from it: {ex.Message}");
            return table;
        }
        if (data?.items is not { } items)
        {
            Log.Error($"The {what} has no \"items\" list; no text was loaded from it.");
            return table;
        }
        return FromItems(items, what);
    }

    /// <summary>The table of a resource's entries, reported as <see cref="Parse"/> reports them.</summary>
    internal static Dictionary<string, string> FromItems(IReadOnlyList<LocalizationItem?> items, string what = "localisation table")
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item?.key is not { Length: > 0 } key || item.value is not { } value)
            {
                Log.Error($"Entry {i} of the {what} has no key or no text; it was skipped.");
                continue;
            }
            if (!table.TryAdd(key, value))
                Log.Error($"The key \"{key}\" appears again at entry {i} of the {what}; the first text is kept and this one skipped.");
        }
        return table;
    }

    /// <summary>The entries of several resource texts as one resource text, in the order given.</summary>
    public static string Merge(IEnumerable<(string Name, string Json)> parts, Func<string, string>? transform = null) => Write(Gather(parts, transform));

    /// <summary>The entries of several resource texts in the order given, the damaged files reported and left out.</summary>
    internal static List<LocalizationItem> Gather(IEnumerable<(string Name, string Json)> parts, Func<string, string>? transform)
    {
        var all = new List<LocalizationItem>();
        foreach (var (name, json) in parts)
        {
            Localization? data;
            try { data = Read(json); }
            catch (JsonException ex)
            {
                Log.Error($"The localisation file {name} is unreadable and was left out: {ex.Message}");
                continue;
            }
            if (data?.items is not { } items) { Log.Error($"The localisation file {name} has no \"items\" list and was left out."); continue; }
            foreach (var item in items)
            {
                if (item is null) continue;
                all.Add(transform is null || item.value is null ? item : new LocalizationItem { key = item.key, value = transform(item.value) });
            }
        }
        return all;
    }

    // Read and written by hand: the serializer's first use costs a fresh process some 20 ms of set-up, this a few
    // hundred microseconds. It accepts and refuses what the serializer did for this shape (trailing commas and
    // comments allowed, names matched exactly, unknown members skipped, the last of a repeated member kept).
    static readonly JsonReaderOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Throws on text that is not whole UTF-16, as the serializer's own transcoding did.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal static Localization? Read(string json)
    {
        var reader = new Utf8JsonReader(StrictUtf8.GetBytes(json), ReadOptions);
        reader.Read();
        Localization? data = null;
        if (reader.TokenType != JsonTokenType.Null)
        {
            JsonFileParser.ExpectObject(ref reader);
            data = new Localization();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                bool items = reader.ValueTextEquals("items"u8);
                reader.Read();
                if (items) data.items = ReadItems(ref reader);
                else reader.Skip();
            }
        }
        if (reader.Read()) throw new JsonException($"The text goes on after its value at byte {reader.TokenStartIndex}.");
        return data;
    }

    static LocalizationItem[]? ReadItems(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"Expected an array but found {reader.TokenType} at byte {reader.TokenStartIndex}");
        var items = new List<LocalizationItem>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) { items.Add(null!); continue; }
            JsonFileParser.ExpectObject(ref reader);
            var item = new LocalizationItem();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                bool key = reader.ValueTextEquals("key"u8), value = !key && reader.ValueTextEquals("value"u8);
                reader.Read();
                if (key) item.key = JsonFileParser.ReadString(ref reader);
                else if (value) item.value = JsonFileParser.ReadString(ref reader);
                else reader.Skip();
            }
            items.Add(item);
        }
        return [.. items];
    }

    // The serializer's compact form: the writer's default escaping, members in declaration order, nulls written.
    internal static string Write(List<LocalizationItem> all) => StrictUtf8.GetString(JsonBytes.Write(all, static (writer, all) =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("items"u8);
        foreach (var item in all)
        {
            writer.WriteStartObject();
            writer.WriteString("key"u8, item.key);
            writer.WriteString("value"u8, item.value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }));
}
