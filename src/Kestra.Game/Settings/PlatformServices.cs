using System.Globalization;
using Kestra.Services;

namespace Kestra.Game.Settings;

/// <summary>
/// The current world's platform services beside the game-services plugin and the music playlist: whatever the
/// program or a test registered, else the embedded default, set up from the settings.
/// </summary>
public static class PlatformServices
{
    static World W => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static IAdsSdk Ads => W.Services.GetOrAdd<IAdsSdk>(static () => new SimulatedAdsSdk(W)
    {
        Fill = !string.Equals(GameSettings.Get("Ads.Fill"), "false", StringComparison.OrdinalIgnoreCase),
    });

    public static IPluginAdController PluginAds => W.Services.GetOrAdd<IPluginAdController>(static () => new LocalPluginAdController(W));

    public static IAnalytics Analytics => W.Services.GetOrAdd<IAnalytics>(static () => new LocalAnalytics(W.DataPath));

    public static IDeviceInfo Device => W.Services.GetOrAdd<IDeviceInfo>(static () => new LocalDevice(W));

    public static ILocalNotifications Notifications => W.Services.GetOrAdd<ILocalNotifications>(static () =>
    {
        var device = Device;
        return new LocalNotifications(W.DataPath) { Now = () => device.LocalNow };
    });

    public static IWebClient Web => W.Services.GetOrAdd<IWebClient>(static () => new HttpWebClient());

    public static ILinkOpener Links => W.Services.GetOrAdd<ILinkOpener>(static () => new LocalLinkOpener());

    /// <summary>The online database: the REST client when an endpoint is set, else the local file.</summary>
    public static IRealtimeDatabase Database => W.Services.GetOrAdd(CreateDatabase);

    static IRealtimeDatabase CreateDatabase()
    {
        var world = W;
        var url = GameSettings.Get("DatabaseUrl").Trim();
        if (url.Length > 0)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var endpoint) && endpoint.Scheme is "https" or "http")
            {
                double seconds = double.TryParse(GameSettings.Get("DatabaseTimeoutSeconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 120 ? s : 10;
                Log.Info($"Online database at {endpoint.GetLeftPart(UriPartial.Path)}");
                return new RestRealtimeDatabase(endpoint, TimeSpan.FromSeconds(seconds));
            }
            Log.Warning($"The database endpoint \"{url}\" is not an http(s) address; the records are kept in a local file instead.");
        }
        return new LocalFileDatabase(world.DataPath);
    }

    /// <summary>A world that runs as the dedicated match server: no ads, records, reminders or promotions there.</summary>
    public static bool IsServerWorld => W.Services.Find<NetworkLaunch>() is { IsServer: true };
}
