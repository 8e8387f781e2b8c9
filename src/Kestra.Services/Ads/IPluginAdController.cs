namespace Kestra.Services;

/// <summary>
/// The game-services plugin's own ad controller: one interstitial unit, one banner unit, banners at screen anchors.
/// "on_interstitial_ad_loaded" arrives on the game's thread at the start of a later frame.
/// </summary>
public interface IPluginAdController
{
    bool IsInitialized { get; }

    void Initialize(string interstitialUnit);
    void SetInterstitialUnit(string unit);
    void SetBannerUnit(string unit);
    void AddTestDevices(IReadOnlyList<string> deviceIds);

    /// <summary>"on_interstitial_ad_loaded".</summary>
    event Action? InterstitialLoaded;

    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; nothing when none has loaded.</summary>
    void ShowInterstitial();

    IPluginBanner CreateBanner(BannerAnchor anchor, PluginBannerSize size);
}

public enum BannerAnchor { LowerLeft, LowerCenter, UpperCenter }

public enum PluginBannerSize { Banner, Smart }

public interface IPluginBanner
{
    BannerAnchor Anchor { get; }
    PluginBannerSize Size { get; }
    bool ShowOnLoad { get; set; }
    bool IsShown { get; }
    int Refreshes { get; }

    void Show();
    void Hide();
    void Refresh();
}
