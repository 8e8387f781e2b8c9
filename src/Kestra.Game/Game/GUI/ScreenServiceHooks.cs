namespace Kestra.Game;

/// <summary>
/// The calls the match screens make on the platform services and the text shaper, each in one place. A service
/// that is not built yet logs so and does nothing.
/// </summary>
internal static class ScreenServiceHooks
{
    /// <summary>An analytics event with one parameter.</summary>
    public static void LogAnalytics(string eventName, string parameter, string value)
        => Log.Info($"Analytics is not built yet: event '{eventName}' ({parameter} = {value}) not sent.");

    /// <summary>Posts the player's running single-match score to the online database.</summary>
    public static void PostSingleScore(string score)
        => Log.Info($"The online database is not built yet: single-match score {score} not posted.");

    /// <summary>Asks for a rewarded ad paying <paramref name="reward"/>.</summary>
    public static void ShowRewardedAd(RewardType reward)
        => Log.Info($"Rewarded ads are not built yet: no ad for the reward {reward}.");

    /// <summary>Arabic text in its display form (joined letters, right to left).</summary>
    public static string ShapeArabic(string text) => Kestra.Services.ArabicShaper.Shape(text);
}
