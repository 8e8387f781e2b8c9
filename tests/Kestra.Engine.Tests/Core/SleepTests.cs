/*
 * Checks that a sleeping component misses its frame hooks until it is woken by hand, by a timer,
 * from another thread or by another component's hook, and that the world's delta log answers for
 * recent frames. Most tests begin with Setup, which makes a before b in a world whose virtual
 * clock moves 0.1 a frame and steps once, so both start with frame 1 recorded. From there the
 * assertions compare lists of frame numbers, in which a slept frame shows as a gap.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class SleepTests
{
    sealed class Ticker : Component
    {
        public readonly List<long> Frames = [], Lates = [];
        /// <summary>
        /// Woken from inside this component's own OnFrame, which puts the wake in the middle of the
        /// frame walk.
        /// </summary>
        public Ticker? WakesInFrame;
        public int Routined;
        protected internal override void OnFrame()
        {
            Frames.Add(Time.Frame);
            WakesInFrame?.Wake();
        }
        protected internal override void OnLateFrame() => Lates.Add(Time.Frame);
        /// <summary>
        /// Endless on purpose: Routined goes up by one at each resumption, so it tells how often
        /// the routine was run.
        /// </summary>
        public IEnumerator Count() { while (true) { Routined++; yield return null; } }
    }

    static (World world, Ticker a, Ticker b) Setup()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        // The objects below are made without naming a world, so they need this one entered; the
        // scope ends on return, and tests enter it again where they need to.
        using var _ = world.Enter();
        var a = new SceneObject("a").AddComponent<Ticker>();
        var b = new SceneObject("b").AddComponent<Ticker>();
        world.Step();
        return (world, a, b);
    }

    /// <summary>A world made after another's end (on the same thread, on its ring of deltas) knows only the frames it ran.</summary>
    [Fact]
    public void A_world_after_another_knows_the_deltas_of_its_own_frames_only()
    {
        var first = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        first.Time.Scale = 3;
        // Runs past the log's length, so its slots hold deltas of 0.3 (0.1 at scale 3), a value
        // the second world doesn't produce.
        first.RunFrames(WorldTime.DeltaLogFrames + 50);
        first.Dispose();
        var second = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        for (int i = 1; i <= 20; i++)
        {
            // Odd frames run at scale 1 and even ones at 0, so the deltas alternate between 0.1
            // and 0 and a leftover 0.3 would match neither.
            second.Time.Scale = i % 2;
            second.Step();
        }
        for (long f = 1; f <= 20; f++) Assert.Equal(f % 2 == 0 ? 0f : 0.1f, second.Time.FrameDeltaOf(f), 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => second.Time.FrameDeltaOf(21));
        second.Dispose();
    }

    [Fact]
    public void A_sleeper_misses_its_hooks_keeps_its_routines_and_is_called_again_once_woken()
    {
        var (world, a, _) = Setup();
        using (world.Enter()) { a.StartRoutine(a.Count()); a.Sleep(); }
        world.RunFrames(3);
        Assert.True(a.IsAsleep);
        Assert.Equal([1], a.Frames);
        Assert.Equal([1], a.Lates);
        // One run when the routine was started, plus one in each of the slept frames 2 to 4.
        Assert.Equal(4, a.Routined);
        a.Wake();
        world.Step();
        Assert.Equal([1, 5], a.Frames);
        Assert.Equal([1, 5], a.Lates);
        world.Dispose();
    }

    [Fact]
    public void A_wake_asked_for_on_another_thread_takes_effect_at_the_next_frame_in_the_sleeper_s_place()
    {
        var (world, a, b) = Setup();
        a.Sleep();
        world.Step();
        var thread = new Thread(() => { a.WakeSoon(); a.WakeSoon(); });
        thread.Start();
        thread.Join();
        // Both requests are in by now, but no frame has run since, so the sleeper is still asleep.
        Assert.True(a.IsAsleep);
        world.Step();
        Assert.False(a.IsAsleep);
        Assert.Equal([1, 3], a.Frames);
        Assert.Equal([1, 2, 3], b.Frames);
        world.Dispose();
    }

    [Theory]
    // Woken by a component made before it, a sleeper runs in the same walk; by one made after it, from the next frame.
    [InlineData(true, new long[] { 1, 3 })]
    [InlineData(false, new long[] { 1, 4 })]
    public void A_sleeper_woken_during_the_frame_walk_runs_when_its_turn_is_still_to_come(bool wokenByEarlier, long[] expected)
    {
        var (world, a, b) = Setup();
        // Setup makes a first, so a's turn in the walk comes before b's.
        var (sleeper, waker) = wokenByEarlier ? (b, a) : (a, b);
        sleeper.Sleep();
        world.Step();
        waker.WakesInFrame = sleeper;
        world.RunFrames(2);
        // The wake falls in frame 3. If b sleeps, its turn is still to come and it runs in 3; if a
        // sleeps, its turn has passed and it runs in 4. The first case also records frame 4, hence
        // Take(2).
        Assert.Equal(expected, sleeper.Frames.Take(2).ToArray());
        Assert.Equal(4, world.Time.Frame);
        world.Dispose();
    }

    [Fact]
    public void Timers_wake_by_scaled_time_or_by_frames_and_a_later_sleep_or_wake_replaces_them()
    {
        var (world, a, b) = Setup();
        using (world.Enter())
        {
            a.SleepFor(0.25f);
            b.SleepFrames(2);
        }
        world.Step();
        Assert.True(a.IsAsleep && b.IsAsleep);
        world.Step();
        // Frame 3: b's two frames are over; a's time (0.1 + 0.25) is not yet.
        Assert.False(b.IsAsleep);
        Assert.Equal([1, 3], b.Frames);
        world.Step();
        Assert.False(a.IsAsleep);
        Assert.Equal([1, 4], a.Frames);
        // Slept again without a timer, the old timer does not wake it.
        using (world.Enter()) b.SleepFrames(1);
        b.Sleep();
        world.RunFrames(3);
        Assert.True(b.IsAsleep);
        world.Dispose();
    }

    [Fact]
    public void A_disabled_sleeper_is_enabled_awake_and_a_disabled_component_does_not_sleep()
    {
        var (world, a, b) = Setup();
        a.Sleep();
        // Disabling ends the sleep, so the component is awake when enabled again and runs in frame
        // 2.
        a.Enabled = false;
        Assert.False(a.IsAsleep);
        a.Enabled = true;
        b.Enabled = false;
        b.Sleep();
        Assert.False(b.IsAsleep);
        b.Enabled = true;
        world.Step();
        Assert.Equal([1, 2], a.Frames);
        Assert.Equal([1, 2], b.Frames);
        world.Dispose();
    }

    [Fact]
    public void The_frame_delta_log_gives_the_recent_frames_deltas_and_refuses_older_ones()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        world.Step();
        world.Time.Scale = 0.5f;
        world.Step();
        Assert.Equal(0.1f, world.Time.FrameDeltaOf(1));
        Assert.Equal(0.05f, world.Time.FrameDeltaOf(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.FrameDeltaOf(3));
        // The last frame is now DeltaLogFrames + 2, so the oldest one kept is frame 3 and frame 2
        // has just dropped out.
        world.RunFrames(WorldTime.DeltaLogFrames);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.FrameDeltaOf(2));
        Assert.Equal(0.05f, world.Time.FrameDeltaOf(3));
        world.Dispose();
    }
}
