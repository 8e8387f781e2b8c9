using System.Text.Json;
using Kestra.Net;

namespace Kestra.Server;

/// <summary>
/// The server's network limits: the defaults of <see cref="NetSettings"/>, overridden by "settings.json" in the
/// data folder (keys such as "Net.MaxConnections") and by KESTRA_&lt;NAME&gt; environment variables
/// (KESTRA_NET_MAXCONNECTIONS), as the game's own settings are read.
/// </summary>
internal static class ServerNetSettings
{
    /// <summary>The settings, or null with the reason when a value is not usable.</summary>
    public static NetSettings? Load(string? dataPath, out string? error)
    {
        error = null;
        var file = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dataPath is not null && Path.Combine(dataPath, "settings.json") is var path && File.Exists(path))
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
        try
        {
            return NetSettings.FromValues(name =>
                Environment.GetEnvironmentVariable("KESTRA_" + name.Replace('.', '_').ToUpperInvariant()) is { Length: > 0 } env
                    ? env
                    : file.GetValueOrDefault(name));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
