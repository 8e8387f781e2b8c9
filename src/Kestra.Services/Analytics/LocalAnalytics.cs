using System.Text;
using System.Text.Json;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded analytics: each event is appended as one JSON line to "analytics.jsonl" in the data folder,
/// with the UTC time, the event, its parameter and value. Over-long texts are cut, as an analytics service would.
/// </summary>
public sealed class LocalAnalytics(string dataPath) : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const int MaxNameLength = 40;
    public const int MaxValueLength = 100;

    readonly object _gate = new();

    public string FilePath { get; } = Path.Combine(dataPath, FileName);

    /// <summary>The time written with each event.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public void LogEvent(string name, string parameter, string value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("An analytics event without a name was dropped.");
            return;
        }
        var line = new MemoryStream(128);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", UtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", Cut(name, MaxNameLength));
            json.WriteString("parameter", Cut(parameter ?? "", MaxNameLength));
            json.WriteString("value", Cut(value ?? "", MaxValueLength));
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        try
        {
            // One write per line, so a crash never leaves half a line behind another.
            lock (_gate)
            {
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(line.GetBuffer(), 0, (int)line.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics event \"{name}\" could not be written to {FilePath}: {e.Message}");
        }
    }

    static string Cut(string text, int max) => text.Length <= max ? text : text[..max];

    /// <summary>The events written so far, oldest first (for tests and reports).</summary>
    public IReadOnlyList<(string Event, string Parameter, string Value)> ReadAll()
    {
        var list = new List<(string, string, string)>();
        if (!File.Exists(FilePath)) return list;
        foreach (var text in File.ReadAllLines(FilePath, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            list.Add((root.GetProperty("event").GetString()!, root.GetProperty("parameter").GetString()!, root.GetProperty("value").GetString()!));
        }
        return list;
    }
}
