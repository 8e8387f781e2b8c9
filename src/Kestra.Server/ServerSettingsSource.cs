using System.Text.Json;

namespace Kestra.Server;

/// <summary>
/// Where the server's settings come from: a KESTRA_&lt;NAME&gt; environment variable ("Net.MaxConnections" is
/// KESTRA_NET_MAXCONNECTIONS), else the key of that name in "settings.json" in the data folder.
/// </summary>
internal static class ServerSettingsSource
{
    public const string FileName = "settings.json";

    /// <summary>The lookup of named values, or null with the reason when the settings file cannot be read.</summary>
    public static Func<string, string?>? Open(string? dataPath, out string? error)
    {
        error = null;
        var file = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dataPath is not null && Path.Combine(dataPath, FileName) is var path && File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                    file[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
            {
                error = $"settings file {path} is unreadable: {e.Message}";
                return null;
            }
        }
        return name => Environment.GetEnvironmentVariable(EnvironmentName(name)) is { Length: > 0 } env ? env : file.GetValueOrDefault(name);
    }

    public static string EnvironmentName(string name) => "KESTRA_" + name.Replace('.', '_').ToUpperInvariant();
}
