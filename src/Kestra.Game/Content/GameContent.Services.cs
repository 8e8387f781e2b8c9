/*
 * Creates the objects for ads, user data, reminders and analytics, and sets their starting values.
 * The ad ids come from GameSettings, while the ad chance and the reminder texts are fixed here.
 */
using Kestra.Game.Ads;
using Kestra.Game.Managers;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Settings;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>The persistent online services, made with the bootstrap scene beside the three managers.</summary>
    static void BuildServicesContent(World world)
    {
        var ads = world.CreateObject("AdmobManager").AddComponent<AdmobManager>();
        // Each key is "Ads." followed by the field's name. The keys are plain strings, so renaming
        // one side does not change the other.
        ads.Android_banner_ID = GameSettings.Get("Ads.Android_banner_ID");
        ads.Android_interstitial_ID = GameSettings.Get("Ads.Android_interstitial_ID");
        ads.Android_reward_ID = GameSettings.Get("Ads.Android_reward_ID");
        ads.Android_rewardInter_ID = GameSettings.Get("Ads.Android_rewardInter_ID");
        ads.IOS_banner_ID = GameSettings.Get("Ads.IOS_banner_ID");
        ads.IOS_interstitial_ID = GameSettings.Get("Ads.IOS_interstitial_ID");
        ads.IOS_reward_ID = GameSettings.Get("Ads.IOS_reward_ID");
        ads.IOS_rewardInter_ID = GameSettings.Get("Ads.IOS_rewardInter_ID");

        var schedule = world.CreateObject("K_AdManager").AddComponent<K_AdManager>();
        schedule.AdChance = 25;

        // User data and the exit handler share one object, so they live and are destroyed
        // together.
        var online = world.CreateObject("UserDataHandle");
        online.AddComponent<UserDataHandle>();
        online.AddComponent<K_ApplicationExit>();

        var reminder = world.CreateObject("AndroidNotifications").AddComponent<AndroidNotifications>();
        // The interval and the texts are set for Android only; the iOS component below keeps its
        // own defaults.
        reminder.repeatDays = 2;
        reminder.titleVariations = ["Genzo is waiting!", "Your boots are getting cold", "Rematch?"];
        reminder.textVariations = ["Come back and score a few past him.", "A quick match is one tap away.", "Your rival has been training. Have you?"];
        world.CreateObject("IOSNotifications").AddComponent<IOSNotifications>();

        // Analytics for this scene only; later scenes bring their own, and persistent callers send without one.
        world.CreateObject("FirebaseEvents").AddComponent<FirebaseEvents>();
    }
}
