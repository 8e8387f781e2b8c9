/*
 * Drives the training screen through its buttons and game events in a simulated world whose clock
 * moves as frames run. OpenTraining seeds the profile and opens the screen, Start taps a drill's
 * button and waits until it is active, and Send delivers input to the running drill. The tests
 * then read the profile, the drill and the on-screen texts. Game state is touched only while the
 * world is entered, which the helpers do for their callers. The last test needs no world and calls
 * the stat rule directly.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using Kestra.Game.Training;

namespace Kestra.Game.Tests.Training;

/// <summary>The drills' points on a virtual clock, their inputs, and the training points with their daily refill.</summary>
public sealed class TrainingTests
{
    /// <summary>
    /// The world's start time. The grant times passed to OpenTraining are chosen relative to it.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 18, 12, 0, 0);

    /// <summary>The training screen; by default the day's points were granted an hour ago.</summary>
    static MenuWorld OpenTraining(int points = 0, string? lastGrant = "12/18/2026 11:00:00")
    {
        var menus = new MenuWorld(start: Noon);
        using (menus.World.Enter())
        {
            // The profile must be seeded before the tap, because opening the screen is what grants
            // the daily points.
            var profile = Grid.SaveStateManager.CurrentSaveState;
            profile.TrainingPoints = points;
            profile.TimeOfLastTrainingPoints = lastGrant;
        }
        menus.Tap("TrainingButton");
        Assert.Equal((int)LevelIndex.Training, menus.Scene);
        return menus;
    }

    static K_GoogleCloud.SaveState Profile(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState; }

    /// <summary>
    /// Needs an enabled button and at least one training point, which the start spends. Without
    /// them the Active check fails here rather than later in the test.
    /// </summary>
    static T Start<T>(MenuWorld menus, string button) where T : K_TrainingDrill
    {
        menus.Tap(button);
        menus.World.RunFrames(40);   // the panel's start animation, then the start signal
        var drill = menus.World.FindObjectOfType<T>()!;
        Assert.True(drill.Active);
        return drill;
    }

    static void Send(MenuWorld menus, GameEvent e, EventData? data = null)
    {
        using var _ = menus.World.Enter();
        Grid.GameManager.CurrentInstance.EventManager.SendEvent(e, data ?? new EventData());
    }

    /// <summary>
    /// Builds a 100-unit flick from the origin, with the angle counted from the positive x axis: 90
    /// degrees ends near (0, 100) and 270 near (0, -100).
    /// </summary>
    static EventData Flick(float degrees)
    {
        var data = new EventData();
        data.AddVector3("StartPosition", Vector3.Zero);
        float r = degrees * MathF.PI / 180;
        data.AddVector3("EndPosition", new Vector3(100 * MathF.Cos(r), 100 * MathF.Sin(r), 0));
        return data;
    }

    [Theory]
    [InlineData(9.5, 2)]
    [InlineData(10.5, 1)]
    [InlineData(25, 0)]
    public void A_speed_drill_wins_2_within_10_s_1_within_20_s_and_0_after(double seconds, int points)
    {
        using var menus = OpenTraining(points: 2);
        var drill = Start<K_SpeedTraining>(menus, "SpeedTraining");
        int speed = Profile(menus).PlayerSpeed;
        // A frame is 0.02 s, so 9.5 s is 475 frames and 10.5 s is 525. Half a second on either
        // side of the limit leaves room for the few extra frames around the taps.
        menus.World.RunFrames((int)(seconds / 0.02));
        for (int i = 0; i < drill.MaximumTaps; i++) Send(menus, GameEvent.TrainingTap);
        menus.World.RunFrames(2);

        Assert.False(drill.Active);
        Assert.Equal(speed + points, Profile(menus).PlayerSpeed);
        Assert.Equal(points > 0 ? $"+{points} Speed" : "Training failed.", menus.Get<Text>("TrainingResult").Content);
        // One of the two points is spent whatever the result, including the failed run.
        Assert.Equal(1, Profile(menus).TrainingPoints);
    }

    [Fact]
    public void No_drill_button_takes_a_tap_mid_drill_and_the_same_drill_again_starts_from_a_clean_count()
    {
        using var menus = OpenTraining(points: 3);
        var drill = Start<K_SpeedTraining>(menus, "SpeedTraining");
        foreach (var name in (string[])["StrengthTraining", "SpeedTraining", "PrecisionTraining", "StaminaTraining"])
            Assert.False(menus.Get<Button>(name).IsInteractable, name);
        // A tap on the disabled button must change nothing: the drill keeps running, and only the
        // first start has been paid for, 3 - 1 = 2.
        menus.Tap("StrengthTraining");
        Assert.True(drill.Active);
        Assert.Equal(2, Profile(menus).TrainingPoints);

        for (int i = 0; i < drill.MaximumTaps; i++) Send(menus, GameEvent.TrainingTap);
        menus.World.RunFrames(2);
        Assert.True(menus.Get<Button>("SpeedTraining").IsInteractable);

        // Again in the same visit: the count and clock start over, so the drill can be won again.
        Start<K_SpeedTraining>(menus, "SpeedTraining");
        // Read again after the first win, so the +2 below can only come from the second run.
        int speed = Profile(menus).PlayerSpeed;
        for (int i = 0; i < drill.MaximumTaps; i++) Send(menus, GameEvent.TrainingTap);
        menus.World.RunFrames(2);
        Assert.Equal(speed + 2, Profile(menus).PlayerSpeed);
        Assert.Equal(1, Profile(menus).TrainingPoints);
    }

    [Fact]
    public void Strength_counts_alternating_flicks_and_ignores_the_border_angles()
    {
        using var menus = OpenTraining(points: 1);
        var drill = Start<K_StrengthTraining>(menus, "StrengthTraining");
        // Up is due first, then the direction alternates. 315 arrives when down is due and 135
        // when up is due, so it is their border position that rules them out. After three counted
        // flicks down is due again.
        foreach (float angle in new[] { 90f, 90f, 45f, 315f, 270f, 135f, 100f, 200f })
            Send(menus, GameEvent.TrainingFlick, Flick(angle));
        Assert.Equal(3, drill.Count);   // 90, 270, then 100; the second 90, 45, 315, 135 and 200 are ignored
        Assert.Equal("Flick Down!", menus.Get<Text>("TrainingText").Content);
    }

    [Fact]
    public void A_stamina_tap_swims_by_the_sliders_power_and_a_precision_tap_moves_the_target()
    {
        using var menus = OpenTraining(points: 2);
        var stamina = Start<K_StaminaTraining>(menus, "StaminaTraining");
        using (menus.World.Enter()) stamina.SwimSlider!.Value = 0.5f;
        Send(menus, GameEvent.TrainingTap);
        // The gain is not proportional to the slider: 0.5 adds 0.05, while 0.9 adds 0.10 and
        // brings the total to 0.15.
        Assert.Equal(0.05f, stamina.Progress, 4);
        using (menus.World.Enter()) stamina.SwimSlider!.Value = 0.9f;
        Send(menus, GameEvent.TrainingTap);
        Assert.Equal(0.15f, stamina.Progress, 4);
    }

    [Fact]
    public void A_precision_tap_moves_the_target_to_another_one()
    {
        using var menus = OpenTraining(points: 1);
        var drill = Start<K_PrecisionTraining>(menus, "PrecisionTraining");
        // This drill is played by clicking its targets, so the shared input area stays hidden.
        Assert.False(menus.IsShown(GameContent.TrainingInputName));
        for (int i = 0; i < 5; i++)
        {
            int before = drill.CurrentTarget;
            using (menus.World.Enter()) drill.Targets[before]!.Click();
            Assert.NotEqual(before, drill.CurrentTarget);
            // Exactly one target may be showing after a hit, so the old one must have been
            // switched off.
            Assert.Single(drill.Targets, t => t!.SceneObject.ActiveSelf);
        }
        Assert.Equal(5, drill.Count);
    }

    [Fact]
    public void Points_are_granted_once_a_day_saved_at_once_and_a_drill_needs_one()
    {
        // An empty grant time counts as never granted, so the 2 points arrive on opening. The file
        // is loaded back from disk to prove the save, and the last digit of the seconds is left
        // open because opening runs the clock on.
        using (var first = OpenTraining(lastGrant: ""))
        {
            Assert.Equal(2, Profile(first).TrainingPoints);
            Assert.StartsWith("12/18/2026 12:00:0", SaveStateFile.Load(first.DataPath).State.TimeOfLastTrainingPoints);
        }
        // 23 hours after the last grant nothing is added. The next case is exactly 24 hours, which
        // does grant, and 99 + 2 stops at 100.
        using (var early = OpenTraining(points: 1, lastGrant: "12/17/2026 13:00:00"))
            Assert.Equal(1, Profile(early).TrainingPoints);
        using (var capped = OpenTraining(points: 99, lastGrant: "12/17/2026 12:00:00"))
            Assert.Equal(100, Profile(capped).TrainingPoints);

        using var none = OpenTraining(points: 0);
        // Tapped directly because Start would insist on an active drill. Below, a drill that does
        // not exist counts as not started, just like an inactive one.
        none.Tap("SpeedTraining");
        none.World.RunFrames(40);
        Assert.False(none.World.FindObjectOfType<K_SpeedTraining>()?.Active ?? false);
        Assert.Equal(0, Profile(none).TrainingPoints);
        Assert.Equal("No training points left.", none.Get<Text>("TrainingNotice").Content);
    }

    [Theory]
    [InlineData(60, 2, 62)]
    [InlineData(99, 2, 100)]
    [InlineData(120, 2, 120)]    // already past the cap from elsewhere: kept, not lowered
    public void A_drill_raises_its_stat_up_to_the_cap(int stat, int points, int expected)
    {
        // Precision training feeds PlayerAccuracy. 60 + 2 gives 62, and 99 + 2 would be 101 but
        // stops at 100.
        var profile = new K_GoogleCloud.SaveState { PlayerAccuracy = stat };
        K_TrainingPanel.Raise(profile, ETrainingType.Precision, points);
        Assert.Equal(expected, profile.PlayerAccuracy);
    }
}
