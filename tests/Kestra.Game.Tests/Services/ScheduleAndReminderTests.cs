/*
 * Tests when interstitials and banners show, how the comeback reminder is scheduled, and what
 * analytics writes, in worlds whose clock, random rolls and services the tests control. The ad
 * tests store an install date, boot, run frames and then count what the plugin ad controller
 * loaded and showed. The reminder tests treat each ServicesWorld as one launch; where several
 * launches matter, they open one world after another on the same folder, so that stored
 * preferences and notifications carry over.
 */
using System.Globalization;
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Services;

public sealed class InterstitialScheduleTests : IDisposable
{
    readonly ServicesWorld _w;
    K_AdManager _ads = null!;

    /// <summary>
    /// The world is built here but not booted, which leaves each test free to store its install
    /// date first.
    /// </summary>
    public InterstitialScheduleTests() => _w = new ServicesWorld(build: w =>
    {
        var holder = w.CreateObject("K_AdManager");
        holder.AddComponent<K_AdManager>();
    });

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The install date goes in before the boot so that the manager finds it when it starts. The
    /// chance can only be set afterwards, once the component exists, and still counts because the
    /// roll is made on a later frame.
    /// </summary>
    K_AdManager Boot(string? installDate, float chance = 100)
    {
        _w.In(() => Grid.SaveStateManager.CurrentSaveState.InstallDate = installDate);
        _w.Boot();
        _ads = _w.In(() => _w.World.FindObjectOfType<K_AdManager>()!);
        _ads.AdChance = chance;
        return _ads;
    }

    static string Stamp(DateTime t) => t.ToString(K_AdManager.InstallDateFormat, CultureInfo.InvariantCulture);

    [Fact]
    public void A_missing_install_date_is_stamped_now_and_no_ad_shows_before_fourteen_days()
    {
        // With no stored date the launch itself becomes the install date, so the fourteen days
        // start now. The interstitial is still loaded once; only showing it is held back.
        Boot(null);
        Assert.Equal(Stamp(_w.Device.StartTime), _w.In(() => Grid.SaveStateManager.CurrentSaveState.InstallDate));
        _w.World.RunFrames(5);
        Assert.Equal(1, _w.PluginAds.InterstitialLoads);
        Assert.Equal(0, _w.PluginAds.InterstitialsShown);
        Assert.False(_w.In(() => _ads.AdsEnabled));
    }

    [Fact]
    public void The_delay_is_measured_on_the_game_clock()
    {
        // Fourteen days are 336 hours, so an install 335.99 hours ago leaves 0.01 hour, or 36
        // seconds. Advancing the clock by 60 seconds therefore crosses the limit.
        Boot(Stamp(_w.Device.StartTime.AddHours(-335.99)));
        Assert.False(_w.In(() => _ads.DelayedPassed()));
        ((VirtualClock)_w.World.Clock).Advance(60);
        _w.World.Step();
        Assert.True(_w.In(() => _ads.DelayedPassed()));
    }

    /// <summary>
    /// The roll is a fraction set against a percentage: 0.5 against 50 shows, 0.51 does not.
    /// Equality counts as within the chance, which is why a roll of exactly 0 shows even at chance
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 0.999f }, 1)]
    [InlineData(0f, new[] { 0.001f }, 0)]
    [InlineData(0f, new[] { 0f }, 1)]
    [InlineData(50f, new[] { 0.5f }, 1)]
    [InlineData(50f, new[] { 0.51f }, 0)]
    public void A_loaded_interstitial_shows_when_the_roll_is_within_the_chance(float chance, float[] roll, int shown)
    {
        // Fifteen days puts the install past the delay, leaving the roll as the deciding factor.
        // The roll is scripted before the first frames run, since they consume it.
        Boot(Stamp(_w.Device.StartTime.AddDays(-15)), chance);
        _w.World.Random.Script(roll);
        _w.World.RunFrames(5);
        Assert.Equal(shown, _w.PluginAds.InterstitialsShown);
    }

    [Fact]
    public void A_queued_wheel_or_ads_off_suppress_the_interstitial_for_the_launch()
    {
        Boot(Stamp(_w.Device.StartTime.AddDays(-15)));
        _w.In(() => Grid.GameManager.QueueWheel = true);
        _w.World.RunFrames(5);
        Assert.Equal(0, _w.PluginAds.InterstitialsShown);
        _w.In(() => Grid.GameManager.QueueWheel = false);
        // Clearing the queued wheel does not bring the ad back: the decision was taken once for
        // this launch, and the load count of 1 shows that no second attempt began.
        _w.World.RunFrames(50);
        Assert.Equal(0, _w.PluginAds.InterstitialsShown);
        Assert.Equal(1, _w.PluginAds.InterstitialLoads);
    }

    [Fact]
    public void Banners_go_with_their_scenes_and_a_boss_fight_shows_none()
    {
        Boot(Stamp(_w.Device.StartTime.AddDays(-15)));
        _w.World.Step();
        _w.In(() => _ads.LoadAddForLevel((int)LevelIndex.Shop));
        _w.World.Step();
        // Single also proves that the Shop scene created just one banner. The reference is kept to
        // follow the same object through the later scenes.
        var bottomLeft = Assert.Single(_w.PluginAds.Banners);
        Assert.Equal((BannerAnchor.LowerLeft, true), (bottomLeft.Anchor, bottomLeft.IsShown));

        _w.In(() => _ads.LoadAddForLevel((int)LevelIndex.Credits));
        _w.World.Step();
        Assert.False(bottomLeft.IsShown);
        Assert.Contains(_w.PluginAds.Banners, b => b.Anchor == BannerAnchor.UpperCenter && b.IsShown);

        _w.In(() => _ads.LoadAddForLevel((int)LevelIndex.Title));
        Assert.DoesNotContain(_w.PluginAds.Banners, b => b.IsShown);

        // Status shows the very banner that Shop created, so leaving a scene hides a banner and
        // keeps it for reuse.
        _w.In(() => _ads.LoadAddForLevel((int)LevelIndex.Status));
        Assert.True(bottomLeft.IsShown);
        _w.In(() =>
        {
            // The boss flag is set before the Game scene's banners are asked for, because it is
            // consulted during that call.
            Grid.NetworkManager.OfflineMode = true;
            Grid.GameManager.CurrentInstance.GenzoBossFight = true;
            _ads.LoadAddForLevel((int)LevelIndex.Game);
        });
        Assert.DoesNotContain(_w.PluginAds.Banners, b => b.IsShown);
    }

    [Fact]
    public void An_unreadable_install_date_shows_no_ads()
    {
        // A date that cannot be parsed counts as a delay not yet passed, so the result is no ads
        // rather than an exception.
        Boot("yesterday-ish");
        _w.World.RunFrames(5);
        Assert.False(_w.In(() => _ads.DelayedPassed()));
        Assert.Equal(0, _w.PluginAds.InterstitialsShown);
    }
}

public sealed class ReminderAndAnalyticsTests : IDisposable
{
    /// <summary>
    /// The folder outlives the worlds opened on it, because ServicesWorld deletes only a folder it
    /// made itself. xUnit creates the class anew for each test, so tests do not share it.
    /// </summary>
    readonly Kestra.Game.Tests.Profile.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A single title makes the expected title exact, while three texts leave a random choice that
    /// can only be checked for membership.
    /// </summary>
    static void BuildReminder(World w)
    {
        var r = w.CreateObject("AndroidNotifications").AddComponent<AndroidNotifications>();
        r.titleVariations = ["Only title"];
        r.textVariations = ["a", "b", "c"];
    }

    [Fact]
    public void Each_launch_replaces_the_earlier_reminder_which_fires_a_day_later_and_every_two_days()
    {
        for (int launch = 0; launch < 3; launch++)
        {
            using var w = new ServicesWorld(_folder, BuildReminder, prefillManagers: false);
            w.Boot();
            w.World.Step();
            // Scheduled notifications persist in the folder, so finding a single one on the second
            // and third launch proves that the earlier one was removed. The stored id must match
            // the new one, or the next launch could not find it.
            var (id, scheduled) = Assert.Single(w.Notifications.Scheduled);
            Assert.Equal(id, w.In(() => Prefs.GetInt(AndroidNotifications.ReminderIdKey)));
            var n = scheduled.Notification;
            Assert.Equal("Only title", n.Title);
            Assert.Contains(n.Text, new[] { "a", "b", "c" });
            Assert.Equal(w.Device.StartTime.AddDays(1), n.FireTime, TimeSpan.FromSeconds(1));
            Assert.Equal(TimeSpan.FromDays(2), n.RepeatInterval);
            Assert.Equal(("icon_0", "icon_00", true, "0"), (n.SmallIcon, n.LargeIcon, n.AutoCancel, scheduled.ChannelId));
            Assert.Equal(new NotificationChannel("0", "Lets Play", "Lets Play again", 3), w.Notifications.Channels["0"]);
        }
    }

    [Fact]
    public void In_a_world_writing_in_the_background_the_reminder_s_id_is_kept_off_the_frame_and_the_next_launch_reads_it()
    {
        var files = new ThreadNotingFiles();
        int id;
        using (var w = new ServicesWorld(_folder, BuildReminder, prefillManagers: false, files, inBackground: true))
        {
            w.Boot();
            w.World.Step();
            id = Assert.Single(w.Notifications.Scheduled).Key;
            // The current thread is the one that steps the world, so the preferences file must not
            // appear among its writes.
            Assert.DoesNotContain(PrefsStore.FileName, files.WrittenOn(Environment.CurrentManagedThreadId));
        }
        // This world builds no reminder component, so nothing in it can store a new id. The value
        // has to come from what the first world had written by the time it was disposed.
        using var next = new ServicesWorld(_folder, _ => { }, prefillManagers: false);
        Assert.Equal(id, next.In(() => Prefs.GetInt(AndroidNotifications.ReminderIdKey)));
    }

    [Fact]
    public void A_device_that_cannot_tell_the_status_still_keeps_one_reminder()
    {
        using var w = new ServicesWorld(_folder, BuildReminder, prefillManagers: false);
        // Set before the boot, because the reminder is scheduled as the scene starts.
        w.Notifications.ReportsUnknownStatus = true;
        w.Boot();
        w.World.Step();
        Assert.Single(w.Notifications.Scheduled);
    }

    [Fact]
    public void Analytics_lines_are_written_and_a_destroyed_scene_instance_is_never_reached()
    {
        using var w = new ServicesWorld(_folder, ww => ww.CreateObject("FirebaseEvents").AddComponent<FirebaseEvents>(), prefillManagers: false);
        w.Boot();
        w.World.Step();
        var events = w.In(() => FirebaseEvents.ins!);
        w.In(() => FirebaseEvents.ins!.LogEvent("Win", "Level", "Completed"));
        // Loading the empty scene destroys the FirebaseEvents object on the next step. The static
        // instance must then read as null, yet Send still has to write its line without it.
        w.World.LoadScene(2);
        w.World.Step();
        Assert.False(events.Exists());
        Assert.Null(w.In(() => FirebaseEvents.ins));
        w.In(() => FirebaseEvents.Send("OnAdClosed", "Rewarded", "1"));

        Assert.Equal([("Win", "Level", "Completed"), ("OnAdClosed", "Rewarded", "1")], w.Analytics.ReadAll());
        var lines = File.ReadAllLines(Path.Combine(w.DataPath, LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{\"time\":\"", l));
    }
}
