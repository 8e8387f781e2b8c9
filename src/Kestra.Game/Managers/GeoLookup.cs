using System.Text.Json;

namespace Kestra.Game.Managers;

/// <summary>The match server's address lookup: one GET to the configured geolocation service, answered later.</summary>
internal static class GeoLookup
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public static Task<string> Start(string url) => Http.GetStringAsync(url);

    public static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}
