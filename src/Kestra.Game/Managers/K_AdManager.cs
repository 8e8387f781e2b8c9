/*
 * Runs ads along two paths that share the ShowAds switch and the install-date delay. For the
 * interstitial, OnCreate stamps the install date, OnStart sets up the controller and requests a
 * load, and OnAdLoaded decides whether to show the result. For banners, LoadAddForLevel hides
 * those held in the four banner fields and places the one that suits the level. The queued prize
 * wheel holds back only the interstitial. Worlds of the server take part in neither path.
 */
using System.Globalization;
using Kestra.Services;
using Kestra.Game.Generic;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Managers;

/// <summary>
/// Decides whether the occasional interstitial and the scene banners may appear, through the game-services
/// plugin's ad controller: only with ads on, after <see cref="AdHourDelay"/> hours since the install date, never
/// when the prize wheel is queued, and for the interstitial only when a chance roll succeeds.
/// </summary>
public sealed class K_AdManager : Component
{
    /// <summary>
    /// Used both to write the stamp and to parse it exactly, so changing it makes stored stamps
    /// unreadable and thereby stops the ads.
    /// </summary>
    public const string InstallDateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// A percentage from 0 to 100: at 25, about one loaded ad in four is shown.
    /// </summary>
    public float AdChance;
    public string[] TestDeviceIDs = [];
    public IPluginBanner? BottomLeftSmartBanner, BottomCenterSmartBanner, BottomLeftBanner, TopCenterSmartBanner;
    public bool ShowAds = true;
    /// <summary>
    /// 336 hours are 14 days.
    /// </summary>
    public float AdHourDelay = 336;

    /// <summary>
    /// Set in OnStart and left null in a server world, which is why OnDestroyed checks it.
    /// </summary>
    IPluginAdController _ads = null!;

    public bool AdsEnabled => ShowAds && DelayedPassed();

    protected override void OnCreate()
    {
        if (PlatformServices.IsServerWorld) return;
        var profile = Grid.SaveStateManager.CurrentSaveState;
        // Only an empty stamp is filled, so later starts keep counting from the first one.
        if (string.IsNullOrEmpty(profile.InstallDate))
            profile.InstallDate = PlatformServices.Device.LocalNow.ToString(InstallDateFormat, CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        if (PlatformServices.IsServerWorld) { Enabled = false; return; }
        _ads = PlatformServices.PluginAds;
        if (_ads.IsInitialized) _ads.SetInterstitialUnit(K_Constants.INTERSTITIAL_AD_ID);
        else _ads.Initialize(K_Constants.INTERSTITIAL_AD_ID);
        _ads.SetBannerUnit(K_Constants.BANNER_AD_ID);
        if (TestDeviceIDs.Length > 0) _ads.AddTestDevices(TestDeviceIDs);
        Log.Info("Loading ad...");
        // Subscribed before the load is requested, so a load that completes at once is not missed.
        _ads.InterstitialLoaded += OnAdLoaded;
        _ads.LoadInterstitial();
        SceneObject.KeepAcrossScenes = true;
    }

    protected override void OnDestroyed()
    {
        if (_ads is not null) _ads.InterstitialLoaded -= OnAdLoaded;
    }

    public void OnAdLoaded()
    {
        Log.Info("Ad loaded..");
        if (Grid.GameManager.QueueWheel || !ShowAds || !DelayedPassed()) return;
        Log.Info("Attempting to show the ad...");
        float r = GameRandom.Shared.Range(0f, 100f);
        if (r <= AdChance)
        {
            Log.Info("Showing ad!");
            _ads.ShowInterstitial();
        }
    }

    /// <summary>At least <see cref="AdHourDelay"/> hours have passed since the install date (false when it cannot be read).</summary>
    public bool DelayedPassed()
    {
        var stamp = Grid.SaveStateManager.CurrentSaveState.InstallDate;
        if (!DateTime.TryParseExact(stamp, InstallDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var installed))
        {
            Log.Warning($"The install date \"{stamp}\" cannot be read; no ads are shown.");
            return false;
        }
        // Both times are the device's local time. With the default delay, an install at noon on
        // day 1 passes at noon on day 15.
        return (PlatformServices.Device.LocalNow - installed).TotalHours >= AdHourDelay;
    }

    /// <summary>
    /// Makes all four banners up front, hidden until ShowBanner is called. It takes the controller
    /// from the platform services, so it does not depend on OnStart having run.
    /// </summary>
    public void InitializeBanners()
    {
        var ads = PlatformServices.PluginAds;
        BottomLeftSmartBanner = Make(ads, BannerAnchor.LowerLeft, PluginBannerSize.Smart);
        BottomCenterSmartBanner = Make(ads, BannerAnchor.LowerCenter, PluginBannerSize.Smart);
        BottomLeftBanner = Make(ads, BannerAnchor.LowerLeft, PluginBannerSize.Banner);
        TopCenterSmartBanner = Make(ads, BannerAnchor.UpperCenter, PluginBannerSize.Smart);

        static IPluginBanner Make(IPluginAdController ads, BannerAnchor anchor, PluginBannerSize size)
        {
            var banner = ads.CreateBanner(anchor, size);
            banner.ShowOnLoad = false;
            return banner;
        }
    }

    public void ShowBanner(IPluginBanner? banner)
    {
        if (banner is null || !ShowAds || !DelayedPassed()) return;
        banner.Show();
        banner.Refresh();
    }

    public void HideBanner(IPluginBanner? banner) => banner?.Hide();

    public void HideAll()
    {
        foreach (var banner in (ReadOnlySpan<IPluginBanner?>)[BottomLeftSmartBanner, BottomCenterSmartBanner, BottomLeftBanner, TopCenterSmartBanner])
        {
            if (banner is null) continue;
            // Cleared as well as hidden, so that a banner still loading does not appear
            // afterwards.
            banner.ShowOnLoad = false;
            banner.Hide();
        }
    }

    public void LoadAddForLevel(int level)
    {
        if (K_NetworkManager.IsDedicatedServer || PlatformServices.IsServerWorld || !ShowAds || !DelayedPassed()) return;
        // Runs before the level is chosen, so a banner from the previous level also goes away on
        // levels that place none.
        HideAll();
        switch ((LevelIndex)level)
        {
            // Must stay ahead of the general Game case, which would otherwise put a banner over
            // the offline boss fight.
            case LevelIndex.Game when K_NetworkManager.IsOfflineBossFight:
                return;
            case LevelIndex.Game or LevelIndex.Status or LevelIndex.Shop or LevelIndex.CampaignBrowser:
                Place(ref BottomLeftSmartBanner, BannerAnchor.LowerLeft);
                break;
            case LevelIndex.Training:
                Place(ref BottomCenterSmartBanner, BannerAnchor.LowerCenter);
                break;
            case LevelIndex.Credits or LevelIndex.Challenges:
                Place(ref TopCenterSmartBanner, BannerAnchor.UpperCenter);
                break;
        }
    }

    /// <summary>
    /// The first visit creates the banner, stores it in the caller's field through the ref and lets
    /// it appear once loaded. Later visits find it there and show it explicitly, since HideAll has
    /// cleared its ShowOnLoad.
    /// </summary>
    void Place(ref IPluginBanner? banner, BannerAnchor anchor)
    {
        if (banner is not null)
        {
            ShowBanner(banner);
            return;
        }
        banner = PlatformServices.PluginAds.CreateBanner(anchor, PluginBannerSize.Smart);
        banner.ShowOnLoad = true;
    }
}
