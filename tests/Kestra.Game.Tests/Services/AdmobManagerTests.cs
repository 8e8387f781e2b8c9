/*
 * Drives the rewarded-ad manager against a simulated ad service and checks who is paid, when and
 * on which thread. A test scripts the service, boots the world, requests a reward and steps frames
 * until the ad has closed and the reward has gone to a standing screen, a RewardScreen or the
 * profile. Scripts that affect loading must be in place before boot, because loading starts then.
 * Game statics such as the current manager, the save state and the volume are reached through
 * _w.In, while _w.RunUntil steps the world until a condition holds. The test framework makes a new
 * instance for each case, so no world is shared.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Ads;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Services;

public sealed class AdmobManagerTests : IDisposable
{
    readonly ServicesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Boots and then waits for the first rewarded ad, so a load count taken afterwards already
    /// includes that load.
    /// </summary>
    AdmobManager Ready()
    {
        _w.Boot();
        var ads = _w.In(() => AdmobManager.ins!);
        _w.RunUntil(() => ads.RewardedAdReady);
        return ads;
    }

    /// <summary>
    /// Adds a live receiver for one reward type. Its Granted list is the record the tests compare,
    /// so a double payment shows up as a second entry.
    /// </summary>
    RewardScreen Screen(RewardType handles, int coins = 0) => _w.In(() =>
    {
        var s = new SceneObject("RewardScreen").AddComponent<RewardScreen>();
        s.Handles = handles;
        s.Coins = coins;
        return s;
    });

    /// <summary>
    /// Both outcomes pay: the grant follows the closing of the ad, not the reward event. The two
    /// cases differ in the log line checked at the end, which appears when the ad ran to
    /// completion.
    /// </summary>
    [Theory]
    [InlineData(SimulatedAdOutcome.Completed)]
    [InlineData(SimulatedAdOutcome.ClosedEarly)]
    public void A_closed_rewarded_ad_grants_the_requested_reward_once_muted_while_open(SimulatedAdOutcome outcome)
    {
        var ads = Ready();
        var screen = Screen(RewardType.Restart);
        _w.Ads.ScriptOutcomes(outcome);
        int loadsBefore = _w.Ads.LoadsStarted;

        _w.In(() => ads.ShowRewardedAd(RewardType.Restart));
        // Waiting for the ad and the silence together proves that the sound was muted while the ad
        // was up, and the next line that nothing was paid yet.
        _w.RunUntil(() => _w.Ads.OnScreen is not null && _w.In(() => AudioListener.Volume) == 0);
        Assert.Empty(screen.Granted);

        _w.RunUntil(() => screen.Granted.Count > 0);
        // The extra frames would let a second grant or a second load show itself before the exact
        // comparisons.
        _w.World.RunFrames(5);
        Assert.Equal([RewardType.Restart], screen.Granted);
        Assert.Equal(1f, _w.In(() => AudioListener.Volume));
        Assert.Equal(loadsBefore + 1, _w.Ads.LoadsStarted);
        Assert.Contains(("OnAdClosed", "Rewarded", "1"), _w.Analytics.ReadAll());
        Assert.Equal(outcome == SimulatedAdOutcome.Completed, _w.World.Log.Entries.Any(e => e.Text.StartsWith("HandleRewardedAdRewarded event received for ")));
    }

    [Fact]
    public void A_failed_show_grants_nothing_and_a_fresh_ad_is_loaded_later()
    {
        // A show that fails must leave no trace: no grant, and the volume back at 1. Ten frames
        // later there is still no ad, since the reload is delayed.
        var ads = Ready();
        var screen = Screen(RewardType.MoreChance);
        _w.Ads.ScriptOutcomes(SimulatedAdOutcome.FailedToShow);
        int loadsBefore = _w.Ads.LoadsStarted;

        _w.In(() => ads.ShowRewardedAd(RewardType.MoreChance));
        _w.World.RunFrames(10);
        Assert.False(ads.RewardedAdReady);
        Assert.Equal(1f, _w.In(() => AudioListener.Volume));

        // Seconds divided by the 0.02 s frame give the length of the pause in frames; the 50 added
        // allow one more second for the load itself.
        _w.RunUntil(() => ads.RewardedAdReady, maxFrames: (int)(AdmobManager.FirstReloadSeconds / 0.02f) + 50);
        Assert.Equal(loadsBefore + 1, _w.Ads.LoadsStarted);
        Assert.Empty(screen.Granted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Idle_the_manager_leaves_the_frame_and_each_notification_wakes_it_from_whatever_thread_it_comes(bool otherThread)
    {
        // Joining the thread makes the notification finish before the service goes on, yet it
        // still runs off the game thread. It is set before Ready so that the load notifications
        // take this path too.
        if (otherThread)
            _w.Ads.Deliver = notification =>
            {
                var thread = new Thread(() => notification());
                thread.Start();
                thread.Join();
            };
        var ads = Ready();
        var screen = Screen(RewardType.Restart);
        // A few frames without news are enough for the manager to fall asleep. The show, the grant
        // and the reload below then have to wake it, and it must sleep again afterwards.
        _w.World.RunFrames(3);
        Assert.True(ads.IsAsleep);

        _w.In(() => ads.ShowRewardedAd(RewardType.Restart));
        _w.RunUntil(() => screen.Granted.Count > 0);
        _w.RunUntil(() => ads.RewardedAdReady);
        _w.World.RunFrames(3);
        Assert.Equal([RewardType.Restart], screen.Granted);
        Assert.True(ads.IsAsleep);
    }

    [Fact]
    public void A_failed_load_is_tried_again_with_growing_pauses_until_it_fills()
    {
        // Three loads fail, shared between the rewarded ad and the interstitial. The wait allows
        // pauses of 10, 20 and 40 s plus 5 s to spare: 75 s, or 3750 frames. Three failures and
        // one filled load of each kind make the five loads expected below.
        _w.Ads.ScriptFills(false, false, false);
        _w.Boot();
        var ads = _w.In(() => AdmobManager.ins!);
        _w.RunUntil(() => ads.RewardedAdReady, maxFrames: (int)((10 + 20 + 40 + 5) / 0.02f));
        // The interstitial took one failure too; both kinds go on loading.
        Assert.True(_w.Ads.LoadsStarted >= 5);
        _w.In(() => ads.ShowRewardedAd(RewardType.Nothing));
        // The single analytics entry marks the closing of the ad, so an ad won after retries can
        // also be shown to its end.
        _w.RunUntil(() => _w.Analytics.ReadAll().Count == 1);
    }

    [Fact]
    public void Showing_before_an_ad_is_loaded_logs_and_grants_nothing()
    {
        // Fill is turned off before boot, so no load can succeed. The 100 frames after the request
        // give a wrongly remembered reward two seconds to be paid.
        _w.Ads.Fill = false;
        _w.Boot();
        var screen = Screen(RewardType.MoreChance);
        _w.World.RunFrames(5);
        _w.In(() => AdmobManager.ins!.ShowRewardedAd(RewardType.MoreChance));
        _w.World.RunFrames(100);
        Assert.Contains(_w.World.Log.Entries, e => e.Text == "Rewarded ad is not ready yet.");
        Assert.Empty(screen.Granted);
        Assert.Equal(0, _w.Ads.Shows);
    }

    [Fact]
    public void A_second_request_while_the_ad_is_up_replaces_the_reward()
    {
        // The reward is settled when the ad closes, from the latest request. The second call
        // changes what is owed, so the screen for the first reward gets nothing.
        var ads = Ready();
        var restart = Screen(RewardType.Restart);
        var chance = Screen(RewardType.MoreChance);
        _w.In(() => ads.ShowRewardedAd(RewardType.Restart));
        _w.World.RunFrames(3);
        _w.In(() => ads.ShowRewardedAd(RewardType.MoreChance));
        _w.RunUntil(() => chance.Granted.Count > 0);
        Assert.Empty(restart.Granted);
        Assert.Equal(RewardType.MoreChance, ads.rewardType);
    }

    [Fact]
    public void A_reward_whose_screen_is_gone_is_paid_into_the_profile_once()
    {
        var ads = Ready();
        var loot = Screen(RewardType.doubleCoins, coins: 120);
        double before = _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
        _w.In(() => ads.ShowRewardedAd(RewardType.doubleCoins));
        _w.World.RunFrames(2);
        // The screen goes away while its ad is up, so the 120 coins have to be paid without it,
        // straight into the profile.
        _w.In(() => Component.Destroy(loot.SceneObject));
        _w.RunUntil(() => _w.Analytics.ReadAll().Count == 1);
        // The frames after closing would expose a second payment, which would make the balance 240
        // higher instead of 120.
        _w.World.RunFrames(5);

        Assert.Empty(loot.Granted);
        Assert.Equal(before + 120, _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
        // Reading the file back shows that the payment was saved and not merely held in memory.
        var saved = _w.In(() => SaveStateFile.Load(_w.DataPath));
        Assert.Equal(before + 120, saved.State.PlayerCoins);
    }

    [Fact]
    public void Notifications_from_the_sdks_own_thread_are_handled_on_the_game_thread()
    {
        // The test steps the world itself, so its own thread is the game thread.
        int gameThread = Environment.CurrentManagedThreadId;
        var sdkThreads = new HashSet<int>();
        _w.Ads.Deliver = a =>
        {
            // The set is locked because it is filled from a new thread for each notification. Ids
            // are collected there to prove that the notifications really came from elsewhere.
            var t = new Thread(() => { lock (sdkThreads) sdkThreads.Add(Environment.CurrentManagedThreadId); a(); });
            t.Start();
            t.Join();
        };
        var ads = Ready();
        var screen = Screen(RewardType.MoreChance);
        _w.In(() => ads.ShowRewardedAd(RewardType.MoreChance));
        _w.RunUntil(() => screen.Granted.Count > 0);
        Assert.DoesNotContain(gameThread, sdkThreads);
        // One entry with the game thread's id proves both a single grant and the hand-over between
        // threads.
        Assert.Equal([gameThread], screen.GrantedOnThreads);
        Assert.Equal(1f, _w.In(() => AudioListener.Volume));
    }

    [Theory]
    [InlineData(RewardType.addCoins)]
    [InlineData(RewardType.openEmoji)]
    [InlineData(RewardType.K5)]
    [InlineData(RewardType.Nothing)]
    public void Rewards_no_screen_asks_for_close_log_and_reload_but_grant_nothing(RewardType reward)
    {
        var ads = Ready();
        // The screen declares that it handles this very reward and still must not be asked. The ad
        // itself runs its normal course: one analytics entry, then a new ad ready.
        var screen = Screen(reward, coins: 50);
        double before = _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
        _w.In(() => ads.ShowRewardedAd(reward));
        _w.RunUntil(() => _w.Analytics.ReadAll().Count == 1);
        _w.RunUntil(() => ads.RewardedAdReady);
        Assert.Empty(screen.Granted);
        Assert.Equal(before, _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
    }

    /// <summary>
    /// Counts its grants in a plain field. It is a component so that destroying its object ends its
    /// claim to the reward.
    /// </summary>
    sealed class StandingScreen : Component { public int Grants; }

    [Fact]
    public void The_last_screen_to_stand_for_a_reward_grants_it_before_any_receiver_until_it_is_destroyed()
    {
        var ads = Ready();
        var receiver = Screen(RewardType.Restart);
        var (older, newer) = _w.In(() => (new SceneObject("Older").AddComponent<StandingScreen>(), new SceneObject("Newer").AddComponent<StandingScreen>()));
        _w.In(() =>
        {
            // The second Stand for the same reward replaces the first, so one claimant is left. It
            // is asked before the RewardScreen made above.
            RewardedAdScreens.Stand(RewardType.Restart, older, () => older.Grants++);
            RewardedAdScreens.Stand(RewardType.Restart, newer, () => newer.Grants++);
        });
        _w.In(() => ads.ShowRewardedAd(RewardType.Restart));
        _w.RunUntil(() => newer.Grants == 1);
        Assert.Empty(receiver.Granted);

        // Destroyed, the standing screen is skipped, and the older one (replaced, still alive) is not asked again.
        _w.In(() => Component.Destroy(newer.SceneObject));
        // The first show used up the loaded ad, so the next request has to wait for the reload.
        _w.RunUntil(() => ads.RewardedAdReady);
        _w.In(() => ads.ShowRewardedAd(RewardType.Restart));
        _w.RunUntil(() => receiver.Granted.Count == 1);
        Assert.Equal((0, 1), (older.Grants, newer.Grants));
    }

    [Fact]
    public void A_later_manager_destroys_its_own_object()
    {
        // One step passes before the second manager is added, so the first is already in place.
        // After the next step the newcomer's object is gone and there is still a current manager.
        _w.Boot();
        _w.World.Step();
        var second = _w.In(() => new SceneObject("Another").AddComponent<AdmobManager>());
        _w.World.Step();
        Assert.False(second.Exists());
        Assert.NotNull(_w.In(() => AdmobManager.ins));
    }
}
