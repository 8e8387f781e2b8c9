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
        if (ServerSettingsSource.Open(dataPath, out error) is not { } lookup) return null;
        try
        {
            return NetSettings.FromValues(lookup);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
