using System.Text.Json;

namespace Kestra.Game;

/// <summary>
/// Deployment settings (ad units, links, service keys): defaults from the game's content, overridden by
/// "settings.json" in the data folder and by KESTRA_&lt;NAME&gt; environment variables.
/// </summary>
public static class GameSettings
{
    static readonly WorldLocal<Dictionary<string, string>?> _values = new();

    static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        ["FbIcon"] = "",
        ["InterstitialAdUnit"] = "",
        ["BannerAdUnit"] = "",
        ["Achievement.WINNER"] = "achievement_winner",
        ["Achievement.ENERGIZED"] = "achievement_energized",
        ["Achievement.PLAYING_WITH_YOURSELF"] = "achievement_playing_with_yourself",
        ["Achievement.SCORE"] = "achievement_score",
        ["Achievement.BETTER_THAN_EXPECTED"] = "achievement_better_than_expected",
        ["Achievement.TURNING_THE_TABLE"] = "achievement_turning_the_table",
        ["Achievement.HOARDER"] = "achievement_hoarder",
        ["Achievement.SHOPAHOLIC"] = "achievement_shopaholic",
        ["Achievement.DOMINATION"] = "achievement_domination",
        ["Achievement.ANNIHILATION"] = "achievement_annihilation",
        // The embedded game-services account: whether sign-ins succeed, and the leaderboards it knows.
        ["GameServices.SignInSucceeds"] = "true",
        ["GameServices.Leaderboards"] = "leaderboard_top_players",
        // The match server's address lookup of each client; none by default.
        ["GeoLocationLink"] = "",
        // Online services: the database endpoint (none: a local file), ad units, the cross-promotion list.
        ["DatabaseUrl"] = "",
        ["DatabaseTimeoutSeconds"] = "10",
        ["Ads.Android_banner_ID"] = "kestra-android-banner",
        ["Ads.Android_interstitial_ID"] = "kestra-android-interstitial",
        ["Ads.Android_reward_ID"] = "kestra-android-rewarded",
        ["Ads.Android_rewardInter_ID"] = "kestra-android-rewarded-interstitial",
        ["Ads.IOS_banner_ID"] = "kestra-ios-banner",
        ["Ads.IOS_interstitial_ID"] = "kestra-ios-interstitial",
        ["Ads.IOS_reward_ID"] = "kestra-ios-rewarded",
        ["Ads.IOS_rewardInter_ID"] = "kestra-ios-rewarded-interstitial",
        ["Ads.Fill"] = "true",
        ["CrossPromo.ListLink"] = "",
        // The store page the rate-us pop-up opens.
        ["StorePageLink"] = "",
        // Development builds hold the scenes with the debug and test widgets.
        ["DevelopmentBuild"] = "false",
        ["CrossPromo.AllowedHosts"] = "",
        ["CrossPromo.OfflinePage"] = "",
    };

    public static string Get(string name)
    {
        var values = _values.Value ??= Load();
        return values.TryGetValue(name, out var v) ? v : "";
    }

    static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        if (World.Current is { } world)
        {
            var path = Path.Combine(world.DataPath, "settings.json");
            if (File.Exists(path))
            {
                try
                {
                    foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [])
                        values[k] = v;
                }
                catch (JsonException ex) { Log.Error($"Settings file {path} is unreadable and was ignored: {ex.Message}"); }
            }
        }
        foreach (var key in values.Keys.ToArray())
            if (Environment.GetEnvironmentVariable("KESTRA_" + key.Replace('.', '_').ToUpperInvariant()) is { Length: > 0 } env) values[key] = env;
        return values;
    }
}
