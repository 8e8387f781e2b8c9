using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded plugin ad controller: interstitials fill by <see cref="Fill"/> and report their load at the start
/// of the next frame; banners are shown once loaded when asked to show on load. Readable state for tests and
/// headless runs.
/// </summary>
public sealed class LocalPluginAdController : IPluginAdController, IFrameSystem
{
    readonly List<Action> _pending = [];
    readonly List<string> _testDevices = [];
    readonly List<Banner> _banners = [];
    bool _interstitialLoaded;

    readonly World? _world;
    // Out of the world's poll walk while nothing waits.
    bool _asleep;

    public LocalPluginAdController(World? world = null)
    {
        _world = world;
        world?.AddSystem(this);
    }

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
        Later(() =>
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
        Later(() => { if (banner.ShowOnLoad) banner.Show(); });
        return banner;
    }

    void Later(Action action)
    {
        _pending.Add(action);
        if (!_asleep) return;
        _asleep = false;
        _world!.SetPolled(this, true);
    }

    public void OnPoll()
    {
        if (_pending.Count == 0)
        {
            _asleep = _world is not null;
            _world?.SetPolled(this, false);
            return;
        }
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"A plugin ad listener failed: {e}"); }
        }
    }

    public void OnFixedStep() { }
    public void OnSend() { }
    // Nothing to do in a physics step or at the send.
    public FramePoints Points => FramePoints.Poll;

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
