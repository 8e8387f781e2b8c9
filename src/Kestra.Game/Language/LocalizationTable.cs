using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestra.Game.Language;

/// <summary>Reads a localisation resource into a key-to-text table, reporting what it has to leave out.</summary>
public static partial class LocalizationTable
{
    // Generated at build time: the first table of a process is read without reflection.
    [JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
    [JsonSerializable(typeof(Localization))]
    sealed partial class TableJson : JsonSerializerContext;

    /// <summary>
    /// The table of one resource text. A repeated key is reported and its later entry skipped, an entry without a
    /// key or text is reported and skipped, and an unreadable text gives an empty table: reading always finishes.
    /// </summary>
    public static Dictionary<string, string> Parse(string json, string what = "localisation table")
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Localization? data;
        try { data = JsonSerializer.Deserialize(json, TableJson.Default.Localization); }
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
        for (int i = 0; i < items.Length; i++)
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
    public static string Merge(IEnumerable<(string Name, string Json)> parts, Func<string, string>? transform = null)
    {
        var all = new List<LocalizationItem>();
        foreach (var (name, json) in parts)
        {
            Localization? data;
            try { data = JsonSerializer.Deserialize(json, TableJson.Default.Localization); }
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
        return JsonSerializer.Serialize(new Localization { items = [.. all] }, TableJson.Default.Localization);
    }
}
