using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded plugin ad controller: interstitials fill by <see cref="Fill"/> and report their load at the start
/// of the next frame; banners are shown once loaded when asked to show on load. Readable state for tests and
/// headless runs.
/// </summary>
public sealed class LocalPluginAdController : IPluginAdController
{
    readonly List<string> _testDevices = [];
    readonly List<Banner> _banners = [];
    bool _interstitialLoaded;

    // What the plugin reports comes at the start of the next frame.
    readonly PostedActions _later;

    public LocalPluginAdController(World? world = null) => _later = new PostedActions(world, "A plugin ad listener failed");

    public bool Fill { get; set; } = true;

    public bool IsInitialized { get; private set; }
    public string? InterstitialUnit { get; private set; }
    public string? BannerUnit { get; private set; }
    public IReadOnlyList<string> TestDevices => _testDevices;
    public IReadOnlyList<IPluginBanner> Banners => _banners;
    public int InterstitialLoads { get; private set; }
    public int InterstitialsShown { get; private set; }

    public event Action? InterstitialLoaded;

    public void Initialize(string interstitialUnit)
    {
        IsInitialized = true;
        InterstitialUnit = interstitialUnit;
    }

    public void SetInterstitialUnit(string unit) => InterstitialUnit = unit;
    public void SetBannerUnit(string unit) => BannerUnit = unit;
    public void AddTestDevices(IReadOnlyList<string> deviceIds) => _testDevices.AddRange(deviceIds);

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        if (!Fill) return;
        _later.Post(() =>
        {
            _interstitialLoaded = true;
            InterstitialLoaded?.Invoke();
        });
    }

    public void ShowInterstitial()
    {
        if (!_interstitialLoaded) return;
        _interstitialLoaded = false;
        InterstitialsShown++;
    }

    public IPluginBanner CreateBanner(BannerAnchor anchor, PluginBannerSize size)
    {
        var banner = new Banner(anchor, size);
        _banners.Add(banner);
        _later.Post(() => { if (banner.ShowOnLoad) banner.Show(); });
        return banner;
    }

    sealed class Banner(BannerAnchor anchor, PluginBannerSize size) : IPluginBanner
    {
        public BannerAnchor Anchor { get; } = anchor;
        public PluginBannerSize Size { get; } = size;
        public bool ShowOnLoad { get; set; }
        public bool IsShown { get; private set; }
        public int Refreshes { get; private set; }

        public void Show() => IsShown = true;
        public void Hide() => IsShown = false;
        public void Refresh() => Refreshes++;
    }
}
