namespace Kestra.Services;

/// <summary>
/// The mobile-ads SDK. Ad objects report their notifications on whatever thread the SDK likes (the game's, or one
/// of its own); a caller that changes game state in them must bring them to the game's thread first.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether the app is paused while a full-screen ad is shown (an iOS-only setting).</summary>
    void SetAppPauseWhileFullScreen(bool pause);

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="complete"/> runs once it is ready, possibly on another thread.</summary>
    void Initialize(Action complete);

    /// <summary>The SDK's published test unit of one kind of ad.</summary>
    string TestUnit(AdKind kind);

    IRewardedAd CreateRewardedAd(string unitId);
    IInterstitialAd CreateInterstitialAd(string unitId);
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads a rewarded interstitial; <paramref name="done"/> gets the ad, or null and the error.</summary>
    void LoadRewardedInterstitialAd(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> done);
}

public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial }

public enum AdSize { Banner, SmartBanner }

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>What an ad request carries.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords);

/// <summary>Test devices and the child-directed treatment (null: unspecified).</summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds, bool? ChildDirected);

/// <summary>The reward an ad network announces when a rewarded ad has been watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A full-screen ad: loaded once, shown once.</summary>
public interface IFullScreenAd
{
    bool IsLoaded { get; }
    bool IsDestroyed { get; }

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? Closed;

    void Load(AdRequest request);
    void Show();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd;

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The person watched long enough to earn the reward; sent before <see cref="IFullScreenAd.Closed"/>.</summary>
    event Action<AdReward>? UserEarnedReward;
}

public interface IRewardedInterstitialAd
{
    bool IsDestroyed { get; }

    event Action? Presented;
    event Action? Dismissed;
    event Action<string>? FailedToPresent;

    void Show(Action<AdReward> rewarded);
    void Destroy();
}

public interface IBannerView
{
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsShown { get; }
    bool IsDestroyed { get; }

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;

    void Load(AdRequest request);
    void Destroy();
}
