using Kestra.Game.Ads;
using Kestra.Game.Generic;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Settings;

namespace Kestra.Game.GUI;

/// <summary>
/// The calls the match screens make on the platform services and the text shaper, each in one place.
/// </summary>
internal static class ScreenServiceHooks
{
    /// <summary>An analytics event with one parameter.</summary>
    public static void LogAnalytics(string eventName, string parameter, string value)
        => FirebaseEvents.Send(eventName, parameter, value);

    /// <summary>The online database client for a screen to hold, taken once where the screen is made.</summary>
    public static UserDataHandle? TakeOnline() => GlobalReads.AtStartUp(static () => UserDataHandle.Instance);

    /// <summary>Posts the player's running single-match score to the online database, through the held client if it lives.</summary>
    public static void PostSingleScore(string score, UserDataHandle? held = null)
    {
        if ((held.Exists() ? held : UserDataHandle.Instance) is { } online && online.Exists())
            online.AddnewScoreSingle(score, static (confirmed, posted) =>
            {
                if (confirmed) Log.Info($"Single-match score {posted} posted.");
            });
        else
            Log.Warning($"There is no online database client; the single-match score {score} is not posted.");
    }

    /// <summary>Asks for a rewarded ad paying <paramref name="reward"/>.</summary>
    public static void ShowRewardedAd(RewardType reward)
    {
        if (AdmobManager.ins is { } ads && ads.Exists()) ads.ShowRewardedAd(reward);
        else Log.Warning($"There is no ads manager; no ad for the reward {reward}.");
    }

    /// <summary>Arabic text in its display form (joined letters, right to left).</summary>
    public static string ShapeArabic(string text) => Kestra.Services.ArabicShaper.Shape(text);
}
