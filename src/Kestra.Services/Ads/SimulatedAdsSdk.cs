using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded ads SDK: a simulated ad network stepped once per frame. Loads fill or fail (by <see cref="Fill"/>
/// or a scripted queue), shown ads are watched for <see cref="WatchFrames"/> frames and end by a scripted
/// outcome. Every notification goes through <see cref="Deliver"/>, which may run it on another thread, as a
/// real SDK may.
/// </summary>
public sealed class SimulatedAdsSdk : IAdsSdk, IFrameSystem
{
    readonly List<(long Due, Action Action)> _timeline = [];
    readonly Queue<bool> _fills = new();
    readonly Queue<SimulatedAdOutcome> _outcomes = new();
    readonly List<AdRequest> _requests = [];
    readonly World? _world;
    long _frame;
    bool _asleep;

    public SimulatedAdsSdk(World? world = null)
    {
        _world = world;
        world?.AddSystem(this);
    }

    // ---- settings and scripting ----

    /// <summary>Whether loads fill when nothing is scripted.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>What a shown ad ends in when nothing is scripted.</summary>
    public SimulatedAdOutcome Outcome { get; set; } = SimulatedAdOutcome.Completed;

    public int LoadFrames { get; set; } = 1;
    public int WatchFrames { get; set; } = 30;
    public int InitializeFrames { get; set; } = 1;

    /// <summary>The reward a completed rewarded ad announces.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>Runs one notification; inline by default, on another thread when a test or program says so.</summary>
    public Action<Action> Deliver { get; set; } = static a => a();

    /// <summary>The next loads fill (true) or fail (false), in order, before <see cref="Fill"/> applies.</summary>
    public void ScriptFills(params bool[] fills) { foreach (var f in fills) _fills.Enqueue(f); }

    /// <summary>The next shown ads end these ways, in order, before <see cref="Outcome"/> applies.</summary>
    public void ScriptOutcomes(params SimulatedAdOutcome[] outcomes) { foreach (var o in outcomes) _outcomes.Enqueue(o); }

    // ---- readable state ----

    public bool Initialized { get; private set; }
    public bool AppPausesWhileFullScreen { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }
    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public object? OnScreen { get; private set; }

    public int LoadsStarted { get; private set; }
    public int Shows { get; private set; }

    // ---- the SDK ----

    public void SetAppPauseWhileFullScreen(bool pause) => AppPausesWhileFullScreen = pause;
    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action complete) => After(InitializeFrames, () =>
    {
        Initialized = true;
        Deliver(complete);
    });

    public string TestUnit(AdKind kind) => "test-unit/" + kind.ToString().ToLowerInvariant();

    public IRewardedAd CreateRewardedAd(string unitId) => new Rewarded(this, unitId);
    public IInterstitialAd CreateInterstitialAd(string unitId) => new Interstitial(this, unitId);
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new Banner(this, unitId, size, position);

    public void LoadRewardedInterstitialAd(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> done)
    {
        bool fills = StartLoad(request);
        After(LoadFrames, () =>
        {
            if (fills) Deliver(() => done(new RewardedInterstitial(this, unitId), null));
            else Deliver(() => done(null, "No fill."));
        });
    }

    // ---- the network's timeline ----

    public void OnPoll()
    {
        _frame++;
        for (int i = 0; i < _timeline.Count;)
        {
            if (_timeline[i].Due > _frame) { i++; continue; }
            var action = _timeline[i].Action;
            _timeline.RemoveAt(i);
            action();
        }
        // Idle, it leaves the poll walk until a step is scheduled: a step counts only the polls after it is scheduled,
        // and a system put back in its place is polled where it would have been, so the polls missed change nothing.
        if (_timeline.Count > 0 || _world is null) return;
        _asleep = true;
        _world.SetPolled(this, false);
    }

    public void OnFixedStep() { }
    public void OnSend() { }
    // Nothing to do in a physics step or at the send.
    public FramePoints Points => FramePoints.Poll;

    /// <summary>Runs every pending step now, however far ahead (a test that does not step a world).</summary>
    public void RunAll()
    {
        for (int guard = 0; _timeline.Count > 0 && guard < 10_000; guard++) OnPoll();
    }

    void After(int frames, Action action)
    {
        _timeline.Add((_frame + Math.Max(1, frames), action));
        if (!_asleep) return;
        _asleep = false;
        _world!.SetPolled(this, true);
    }

    bool StartLoad(AdRequest request)
    {
        LoadsStarted++;
        _requests.Add(request);
        return _fills.Count > 0 ? _fills.Dequeue() : Fill;
    }

    SimulatedAdOutcome NextOutcome() => _outcomes.Count > 0 ? _outcomes.Dequeue() : Outcome;

    /// <summary>The load and show behaviour shared by interstitial and rewarded ads.</summary>
    abstract class FullScreen(SimulatedAdsSdk sdk, string unitId) : IFullScreenAd
    {
        protected readonly SimulatedAdsSdk Sdk = sdk;
        bool _loading;

        public string UnitId { get; } = unitId;
        public bool IsLoaded { get; private set; }
        public bool IsDestroyed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? Closed;

        public void Load(AdRequest request)
        {
            if (IsDestroyed || _loading || IsLoaded) return;
            _loading = true;
            bool fills = Sdk.StartLoad(request);
            Sdk.After(Sdk.LoadFrames, () =>
            {
                _loading = false;
                if (IsDestroyed) return;
                IsLoaded = fills;
                if (fills) Sdk.Deliver(() => Loaded?.Invoke());
                else Sdk.Deliver(() => FailedToLoad?.Invoke("No fill."));
            });
        }

        public void Show()
        {
            if (IsDestroyed) return;
            if (!IsLoaded || Sdk.OnScreen is not null)
            {
                Sdk.After(1, () => Sdk.Deliver(() => FailedToShow?.Invoke(IsLoaded ? "Another ad is on screen." : "The ad is not ready.")));
                return;
            }
            IsLoaded = false;
            var outcome = Sdk.NextOutcome();
            if (outcome == SimulatedAdOutcome.FailedToShow)
            {
                Sdk.After(1, () => Sdk.Deliver(() => FailedToShow?.Invoke("The ad could not be shown.")));
                return;
            }
            Sdk.Shows++;
            Sdk.OnScreen = this;
            Sdk.After(1, () => Sdk.Deliver(() => Opening?.Invoke()));
            int watch = outcome == SimulatedAdOutcome.Completed ? Sdk.WatchFrames : Math.Max(1, Sdk.WatchFrames / 4);
            Sdk.After(1 + watch, () =>
            {
                if (outcome == SimulatedAdOutcome.Completed) Earned();
                Sdk.OnScreen = null;
                Sdk.Deliver(() => Closed?.Invoke());
            });
        }

        protected virtual void Earned() { }

        public void Destroy()
        {
            IsDestroyed = true;
            IsLoaded = false;
        }
    }

    sealed class Interstitial(SimulatedAdsSdk sdk, string unitId) : FullScreen(sdk, unitId), IInterstitialAd;

    sealed class Rewarded(SimulatedAdsSdk sdk, string unitId) : FullScreen(sdk, unitId), IRewardedAd
    {
        public event Action<AdReward>? UserEarnedReward;

        protected override void Earned()
        {
            var reward = Sdk.Reward;
            Sdk.Deliver(() => UserEarnedReward?.Invoke(reward));
        }
    }

    sealed class RewardedInterstitial(SimulatedAdsSdk sdk, string unitId) : IRewardedInterstitialAd
    {
        public string UnitId { get; } = unitId;
        public bool IsDestroyed { get; private set; }
        bool _shown;

        public event Action? Presented;
        public event Action? Dismissed;
        public event Action<string>? FailedToPresent;

        public void Show(Action<AdReward> rewarded)
        {
            if (IsDestroyed) return;
            var outcome = _shown ? SimulatedAdOutcome.FailedToShow : sdk.NextOutcome();
            _shown = true;
            if (outcome == SimulatedAdOutcome.FailedToShow)
            {
                sdk.After(1, () => sdk.Deliver(() => FailedToPresent?.Invoke("The ad could not be shown.")));
                return;
            }
            sdk.Shows++;
            sdk.OnScreen = this;
            sdk.After(1, () => sdk.Deliver(() => Presented?.Invoke()));
            sdk.After(1 + sdk.WatchFrames, () =>
            {
                if (outcome == SimulatedAdOutcome.Completed)
                {
                    var reward = sdk.Reward;
                    sdk.Deliver(() => rewarded(reward));
                }
                sdk.OnScreen = null;
                sdk.Deliver(() => Dismissed?.Invoke());
            });
        }

        public void Destroy() => IsDestroyed = true;
    }

    sealed class Banner(SimulatedAdsSdk sdk, string unitId, AdSize size, AdPosition position) : IBannerView
    {
        public string UnitId { get; } = unitId;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;
        public bool IsShown { get; private set; }
        public bool IsDestroyed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public void Load(AdRequest request)
        {
            if (IsDestroyed) return;
            bool fills = sdk.StartLoad(request);
            sdk.After(sdk.LoadFrames, () =>
            {
                if (IsDestroyed) return;
                IsShown = fills;
                if (fills) sdk.Deliver(() => Loaded?.Invoke());
                else sdk.Deliver(() => FailedToLoad?.Invoke("No fill."));
            });
        }

        /// <summary>A person taps the banner and comes back.</summary>
        public void Tap()
        {
            if (!IsShown) return;
            sdk.Deliver(() => Opening?.Invoke());
            sdk.Deliver(() => Closed?.Invoke());
        }

        public void Destroy()
        {
            IsDestroyed = true;
            IsShown = false;
        }
    }
}
