using System.Globalization;
using System.Text.Json;
using Kestra.Engine;

namespace Kestra.Game.Settings;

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

    public const string FileName = "settings.json";

    /// <summary>Far larger than any settings file; a bigger one is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The settings that are numbers, and the range each must be in.</summary>
    static readonly Dictionary<string, (double Above, double AtMost)> Ranges = new(StringComparer.Ordinal)
    {
        ["DatabaseTimeoutSeconds"] = (0, 120),
    };

    public static string Get(string name)
    {
        var values = _values.Value ??= Load();
        return values.TryGetValue(name, out var v) ? v : "";
    }

    /// <summary>Reads the settings of the current world now, so that a program says at once what is wrong with them.</summary>
    public static void ReadNow() => _values.Value ??= Load();

    /// <summary>
    /// The check a program makes as it starts: null when the data folder's settings file is missing or reads as a
    /// JSON object, else one line naming the file and why it cannot be read.
    /// </summary>
    public static string? CheckFile(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        return TryRead(path, out _, out var error) ? null : $"the settings file {path} cannot be read: {error}";
    }

    /// <summary>False with the reason when the file exists and is not a JSON object; a missing file reads as none.</summary>
    static bool TryRead(string path, out JsonElement? root, out string error)
    {
        root = null;
        error = "";
        try
        {
            if (Directory.Exists(path))
            {
                error = "a folder is in its place";
                return false;
            }
            // A missing file is the usual case: asked first, it costs no failed open.
            if (!(World.Current?.Files ?? RealFileSystem.Instance).Exists(path)) return true;
            if (SafeFile.ReadAllBytes(path, MaxFileBytes) is not { } bytes) return true;
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "it does not hold a JSON object";
                return false;
            }
            root = document.RootElement.Clone();
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        if (World.Current is { } world)
        {
            var path = Path.Combine(world.DataPath, FileName);
            if (!TryRead(path, out var root, out var error)) Log.Error($"The settings file {path} cannot be read ({error}); the defaults are used.");
            else if (root is { } settings)
                foreach (var p in settings.EnumerateObject())
                    Take(values, p.Name, p.Value, $"in {path}");
        }
        foreach (var key in values.Keys.ToArray())
        {
            string variable = DefaultVariables.TryGetValue(key, out var named) ? named : VariableOf(key);
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } env)
                Take(values, key, StringElement(env), "from " + variable);
        }
        return values;
    }

    /// <summary>A variable's text as the JSON string the serializer would make of it, written without the serializer:
    /// a native build has no reflection-based serializer to make it with.</summary>
    internal static JsonElement StringElement(string text)
    {
        using var document = JsonDocument.Parse(JsonBytes.Write(text, static (writer, s) => writer.WriteStringValue(s)));
        return document.RootElement.Clone();
    }

    static string VariableOf(string key) => "KESTRA_" + key.Replace('.', '_').ToUpperInvariant();

    // The variable of each default, named once for the process: every world reads them all.
    static readonly Dictionary<string, string> DefaultVariables = Defaults.Keys.ToDictionary(k => k, VariableOf, StringComparer.Ordinal);

    /// <summary>Takes one value, or, when it is of the wrong kind or out of range, says so and keeps the default.</summary>
    static void Take(Dictionary<string, string> values, string name, JsonElement value, string where)
    {
        if (!Defaults.TryGetValue(name, out var fallback))
        {
            // A setting of another part of the system (the server's limits, keys): kept as written.
            values[name] = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
            return;
        }
        if (Checked(name, fallback, value, out var text, out var problem))
        {
            values[name] = text;
            return;
        }
        values[name] = fallback;
        Log.Warning($"The setting \"{name}\" {where} {problem}; its default \"{fallback}\" is used.");
    }

    static bool Checked(string name, string fallback, JsonElement value, out string text, out string problem)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
        problem = "";
        if (fallback is "true" or "false")
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False || text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("false", StringComparison.OrdinalIgnoreCase))
            {
                text = text.ToLowerInvariant();
                return true;
            }
            problem = $"is \"{Shown(text)}\", not true or false";
            return false;
        }
        if (Ranges.TryGetValue(name, out var range))
        {
            if (value.ValueKind is JsonValueKind.Number or JsonValueKind.String
                && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
            {
                if (number > range.Above && number <= range.AtMost) return true;
                problem = $"is {Shown(text)}, outside ({range.Above.ToString(CultureInfo.InvariantCulture)}, {range.AtMost.ToString(CultureInfo.InvariantCulture)}]";
                return false;
            }
            problem = $"is \"{Shown(text)}\", not a number";
            return false;
        }
        if (value.ValueKind == JsonValueKind.String) return true;
        problem = $"is {value.ValueKind.ToString().ToLowerInvariant()} {Shown(text)}, not a text";
        return false;
    }

    static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
