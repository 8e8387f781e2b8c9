using System.Collections.Concurrent;
using System.Globalization;
using Kestra.Services;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Settings;

namespace Kestra.Game.Ads;

/// <summary>
/// The one persistent ads manager over the mobile-ads SDK. It keeps a rewarded ad and an interstitial loaded,
/// shows the rewarded ad when a screen asks and grants the reward that screen asked for when the ad closes. The
/// game is muted while an ad is on screen. SDK notifications may come on any thread: each is queued and handled
/// on the game's thread in the frame. Failed loads and shows are loaded again after a growing pause.
/// </summary>
public sealed class AdmobManager : Component
{
    /// <summary>The one keyword every request carries.</summary>
    public const string RequestKeyword = "football";

    /// <summary>First pause (real seconds) before a failed load is tried again; doubles up to five minutes.</summary>
    public const float FirstReloadSeconds = 10f;
    public const float MaxReloadSeconds = 300f;

    static readonly ManagerSlot<AdmobManager?> _ins = new();
    public static AdmobManager? ins { get => _ins.Value; private set => _ins.Value = value; }

    static readonly WorldLocal<bool> _testing = new();

    /// <summary>Requests use the SDK's test units instead of the configured ones.</summary>
    public static bool testing { get => _testing.Value; set => _testing.Value = value; }

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;

    public event Action? OnAdLoadedEvent;
    public event Action<string>? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    /// <summary>Offered for screens to bind; the manager never raises it.</summary>
    public event Action<AdReward>? OnUserEarnedRewardEvent { add { } remove { } }
    public event Action? OnAdClosedEvent;

    public string Android_banner_ID = "", Android_interstitial_ID = "", Android_reward_ID = "", Android_rewardInter_ID = "";
    public string IOS_banner_ID = "", IOS_interstitial_ID = "", IOS_reward_ID = "", IOS_rewardInter_ID = "";

    /// <summary>The reward remembered for the rewarded ad being shown.</summary>
    public RewardType rewardType;

    readonly ConcurrentQueue<Action> _gameThread = new();
    IAdsSdk _sdk = null!;
    PendingReward? _pending;
    bool _rewardedOnScreen;
    Reload _rewardedReload = new(), _interstitialReload = new();

    /// <summary>A requested reward: what, for which screen, and what it is worth without that screen.</summary>
    sealed record PendingReward(RewardType Reward, Component? Screen, Action? GrantOnScreen, int CoinsWhenGone);

    struct Reload
    {
        public double At;
        public float Delay;
        public Reload() { At = double.PositiveInfinity; Delay = FirstReloadSeconds; }
    }

    /// <summary>The SDK has finished starting.</summary>
    public bool Initialized { get; private set; }

    /// <summary>A rewarded ad is loaded and can be shown.</summary>
    public bool RewardedAdReady => rewardedAd is { IsLoaded: true } && !_rewardedOnScreen;

    protected override void OnCreate()
    {
        if (ins is { } first && first.Exists() && first != this)
        {
            Destroy(SceneObject);
            return;
        }
        ins = this;
        SceneObject.KeepAcrossScenes = true;
    }

    protected override void OnStart()
    {
        if (ins != this) return;
        if (PlatformServices.IsServerWorld) { Enabled = false; return; }
        testing = false;
        _sdk = PlatformServices.Ads;
        _sdk.SetAppPauseWhileFullScreen(true);
        _sdk.SetRequestConfiguration(new AdRequestConfiguration(["SIMULATOR"], null));
        _sdk.Initialize(() => Post(() =>
        {
            Initialized = true;
            Log.Info("Initialization complete");
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
        }));
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }

    protected override void OnFrame()
    {
        while (_gameThread.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"An ad notification handler failed: {e}"); }
        }
        double now = Time.RealSinceStartup;
        if (now >= _rewardedReload.At) { _rewardedReload.At = double.PositiveInfinity; RequestAndLoadRewardedAd(); }
        if (now >= _interstitialReload.At) { _interstitialReload.At = double.PositiveInfinity; RequestAndLoadInterstitialAd(); }
        // Nothing queued and no reload to wait for: off the frame until a notification comes.
        if (_gameThread.IsEmpty && double.IsPositiveInfinity(_rewardedReload.At) && double.IsPositiveInfinity(_interstitialReload.At)) Sleep();
    }

    /// <summary>Queues work for the game's thread and wakes the manager for it; safe from any thread.</summary>
    void Post(Action action)
    {
        _gameThread.Enqueue(action);
        if (World.Current == World) Wake();
        else WakeSoon();
    }

    public AdRequest CreateAdRequest() => new([RequestKeyword]);

    string Unit(AdKind kind, string configured) => testing ? _sdk.TestUnit(kind) : configured;

    // ---- rewarded ---------------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        if (_sdk is null) return;
        Log.Info("Requesting Rewarded Ad.");
        rewardedAd?.Destroy();
        var ad = rewardedAd = _sdk.CreateRewardedAd(Unit(AdKind.Rewarded, Android_reward_ID));
        ad.Loaded += () => Post(() =>
        {
            Log.Info("HandleRewardedAdLoaded event received");
            if (ad == rewardedAd) _rewardedReload = new();
        });
        ad.FailedToLoad += message => Post(() =>
        {
            Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
            if (ad == rewardedAd) ScheduleReload(ref _rewardedReload, "rewarded");
        });
        ad.Opening += () => Post(() =>
        {
            Log.Info("HandleRewardedAdOpening event received");
            AudioListener.Volume = 0;
        });
        ad.FailedToShow += message => Post(() =>
        {
            Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
            if (ad != rewardedAd) return;
            // Nothing was watched: no reward, and a fresh ad in place of the spent one.
            _rewardedOnScreen = false;
            _pending = null;
            ScheduleReload(ref _rewardedReload, "rewarded");
        });
        ad.UserEarnedReward += reward => Post(() =>
        {
            // Nothing is granted here: the reward is paid when the ad closes.
            Log.Info($"HandleRewardedAdRewarded event received for {reward.Amount.ToString(CultureInfo.InvariantCulture)} {reward.Type}");
        });
        ad.Closed += () => Post(() => HandleRewardedAdClosed(ad));
        ad.Load(CreateAdRequest());
    }

    /// <summary>Shows the rewarded ad; <paramref name="reward"/> is granted when it closes.</summary>
    public void ShowRewardedAd(RewardType reward)
    {
        if (_rewardedOnScreen)
        {
            // A later request while the ad is up replaces the remembered one.
            rewardType = reward;
            _pending = MakePending(reward);
            return;
        }
        if (rewardedAd is not { IsLoaded: true })
        {
            Log.Info("Rewarded ad is not ready yet.");
            // A load in flight or a scheduled reload answers by itself; only a missing ad is asked for now.
            if (Initialized && rewardedAd is null or { IsDestroyed: true }) RequestAndLoadRewardedAd();
            return;
        }
        rewardType = reward;
        _pending = MakePending(reward);
        _rewardedOnScreen = true;
        rewardedAd.Show();
    }

    PendingReward MakePending(RewardType reward)
    {
        // The match clock and the end-of-match window stand for their own rewards; other screens say so themselves.
        if (RewardedAdScreens.For(reward) is { } standing)
            return new PendingReward(reward, standing.Screen, standing.Grant, 0);
        foreach (var receiver in World.FindObjectsOfType<IRewardedAdReceiver>())
            if (receiver is Component c && c.IsActiveAndEnabled && receiver.Receives(reward))
                return new PendingReward(reward, c, () => receiver.GrantReward(reward), receiver.CoinsWhenGone(reward));
        return new PendingReward(reward, null, null, 0);
    }

    void HandleRewardedAdClosed(IRewardedAd ad)
    {
        Log.Info("HandleRewardedAdClosed event received");
        FirebaseEvents.Send("OnAdClosed", "Rewarded", "1");
        if (ad == rewardedAd)
        {
            _rewardedOnScreen = false;
            RequestAndLoadRewardedAd();
        }
        AudioListener.Volume = 1;
        // Taken before granting, so a second close of the same ad pays nothing.
        var pending = _pending;
        _pending = null;
        if (pending is not null) Grant(pending);
    }

    void Grant(PendingReward pending)
    {
        switch (pending.Reward)
        {
            case RewardType.doubleCoins or RewardType.Restart or RewardType.MoreChance:
                if (pending.Screen.Exists() && pending.GrantOnScreen is { } grant)
                {
                    grant();
                }
                else if (pending.CoinsWhenGone > 0)
                {
                    var profile = Grid.SaveStateManager;
                    profile.CurrentSaveState.PlayerCoins += pending.CoinsWhenGone;
                    profile.Save();
                    Log.Info($"The screen of the {pending.Reward} reward is gone; {pending.CoinsWhenGone} coins are paid into the profile.");
                }
                else
                {
                    Log.Warning($"The {pending.Reward} reward has no screen left to grant it; nothing is granted.");
                }
                break;
            default:
                // addCoins, openEmoji, K5 and Nothing grant nothing.
                break;
        }
    }

    void ScheduleReload(ref Reload reload, string kind)
    {
        reload.At = Time.RealSinceStartup + reload.Delay;
        Log.Info($"The {kind} ad is loaded again in {reload.Delay.ToString("0", CultureInfo.InvariantCulture)} s.");
        reload.Delay = Math.Min(reload.Delay * 2, MaxReloadSeconds);
    }

    // ---- interstitial -----------------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        if (_sdk is null) return;
        Log.Info("Requesting Interstitial Ad.");
        DestroyInterstitialAd();
        var ad = interstitialAd = _sdk.CreateInterstitialAd(Unit(AdKind.Interstitial, Android_interstitial_ID));
        ad.Loaded += () => Post(() =>
        {
            Log.Info("HandleAdLoaded event received");
            if (ad == interstitialAd) _interstitialReload = new();
        });
        ad.FailedToLoad += message => Post(() =>
        {
            Log.Info("HandleFailedToReceiveAd event received with message: " + message);
            if (ad == interstitialAd) ScheduleReload(ref _interstitialReload, "interstitial");
        });
        ad.Opening += () => Post(() =>
        {
            Log.Info("HandleAdOpened event received");
            AudioListener.Volume = 0;
        });
        ad.FailedToShow += message => Post(() =>
        {
            Log.Info("HandleAdFailedToShow event received with message: " + message);
            if (ad == interstitialAd) ScheduleReload(ref _interstitialReload, "interstitial");
        });
        ad.Closed += () => Post(() =>
        {
            Log.Info("HandleAdClosed event received");
            AudioListener.Volume = 1;
            if (ad == interstitialAd) RequestAndLoadInterstitialAd();
        });
        ad.Load(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is { IsLoaded: true }) interstitialAd.Show();
        else Log.Info("Interstitial ad is not ready yet");
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    // ---- banner -----------------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        if (_sdk is null) return;
        Log.Info("Requesting Banner Ad.");
        DestroyBannerAd();
        var banner = bannerView = _sdk.CreateBanner(Unit(AdKind.Banner, Android_banner_ID), AdSize.SmartBanner, AdPosition.Top);
        banner.Loaded += () => Post(() => OnAdLoadedEvent?.Invoke());
        banner.FailedToLoad += message => Post(() => OnAdFailedToLoadEvent?.Invoke(message));
        banner.Opening += () => Post(() => OnAdOpeningEvent?.Invoke());
        banner.Closed += () => Post(() => OnAdClosedEvent?.Invoke());
        banner.Load(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---- rewarded interstitial --------------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (_sdk is null) return;
        Log.Info("Requesting Rewarded Interstitial Ad.");
        _sdk.LoadRewardedInterstitialAd(Unit(AdKind.RewardedInterstitial, Android_rewardInter_ID), CreateAdRequest(), (ad, error) => Post(() =>
        {
            if (ad is null)
            {
                Log.Info("RewardedInterstitialAd load failed, error: " + error);
                return;
            }
            rewardedInterstitialAd = ad;
            Log.Info("RewardedInterstitialAd loaded");
            ad.Presented += () => Post(() => Log.Info("Rewarded Interstitial presented."));
            ad.Dismissed += () => Post(() =>
            {
                Log.Info("Rewarded Interstitial dismissed.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            ad.FailedToPresent += _ => Post(() =>
            {
                Log.Info("Rewarded Interstitial failed to present.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
        }));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is null)
        {
            Log.Info("Rewarded ad is not ready yet.");
            return;
        }
        rewardedInterstitialAd.Show(reward => Post(() => Log.Info("User Rewarded: " + reward.Amount.ToString(CultureInfo.InvariantCulture))));
    }
}
