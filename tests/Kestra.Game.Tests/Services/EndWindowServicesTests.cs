/*
 * Plays the end of a match through the real window, ads manager and online handle, and checks the
 * analytics, the stored score and the restart that follows a rewarded ad. Each test steps a
 * fixture's world until a condition holds, then compares GameManager.CurrentInstance with the
 * instance noted earlier, because a new instance is the sign of a fresh match.
 */
using System.Text.Json;
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Services;
using Kestra.Game.Ads;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Services;

/// <summary>The end-of-match window over the real ads manager, analytics and database client.</summary>
public sealed class EndWindowServicesTests
{
    [Fact]
    public async Task A_won_match_is_logged_and_posted_and_a_watched_ad_gives_a_fresh_match_once()
    {
        using var f = new EndWindowFixture().WithWindow();
        var ads = new SceneObject("AdmobManager").AddComponent<AdmobManager>();
        var online = new SceneObject("UserDataHandle").AddComponent<UserDataHandle>();
        // Both must be ready before the match ends: the score post needs a created record, and the
        // restart needs a loaded ad.
        Assert.True(f.World.RunUntil(() => ads.RewardedAdReady && online.RecordCreated, 200));

        var old = f.Match;
        f.Score.Content = "2"; // the HUD's score label, which the window posts
        f.TimeUp(2, 0);
        Assert.True(f.World.RunUntil(() => online.PostsInFlight == 0 && f.Window.RewardsPaid, 500));
        f.RealSeconds(1.2f);
        // With the window up and the rewards paid, game time stands still; the restart below has
        // to bring the scale back to 1.
        Assert.Equal(0, f.World.Time.Scale);

        f.Window.trywithvideo();
        Assert.True(f.World.RunUntil(() => Grid.GameManager.CurrentInstance != old, 500));
        Assert.Equal(1, f.World.Time.Scale);
        var fresh = Grid.GameManager.CurrentInstance;
        // A hundred further frames with the same instance show that one watched ad gives one
        // restart and not a second.
        f.World.RunFrames(100);
        Assert.Same(fresh, Grid.GameManager.CurrentInstance);

        var analytics = ((LocalAnalytics)PlatformServices.Analytics).ReadAll();
        Assert.Equal([("Win", "Level", "Completed"), ("OnAdClosed", "Rewarded", "1")], analytics);
        // The local file answers at once, so the await goes on without leaving the world's thread (were the test to
        // end on another one, its world would stay current here).
        var read = PlatformServices.Database.GetJsonAsync("users/" + online.UserId);
        Assert.True(read.IsCompleted);
        var record = JsonDocument.Parse(await read).RootElement;
        Assert.Equal("2", record.GetProperty("SingleMatchScore").GetString());
    }

    [Fact]
    public void The_clocks_rewarded_restart_goes_through_the_ad()
    {
        using var f = new EndWindowFixture();
        var sdk = (SimulatedAdsSdk)PlatformServices.Ads;
        var ads = new SceneObject("AdmobManager").AddComponent<AdmobManager>();
        Assert.True(f.World.RunUntil(() => ads.RewardedAdReady, 200));
        var clock = new SceneObject("Clock").AddComponent<K_Timer>();
        f.World.Step();
        var old = Grid.GameManager.CurrentInstance;
        // The ad is scripted to close early and a new match is still expected, so this restart
        // does not depend on the ad being watched to its end.
        sdk.ScriptOutcomes(SimulatedAdOutcome.ClosedEarly);
        clock.restartAfterAd();
        Assert.True(f.World.RunUntil(() => Grid.GameManager.CurrentInstance != old, 500));
    }
}
