/*
 * Checks when routines start, wait, resume and end, and what their handles report afterwards.
 * Setup gives most tests a world on a virtual clock that moves 0.1 s a frame, so waits can be
 * counted in frames. StartRoutine runs a body at once up to its first yield; later parts run as
 * the world steps. The bodies note their progress in lists or counters that the tests compare.
 * Finished routine states are used again, so several tests check that an old handle has no hold on
 * the routine now using its state.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> Log = [];
        public int InvokedCount;
        void Ping() => InvokedCount++;
        IEnumerator Named() { Log.Add("named"); yield return null; Log.Add("named-2"); }
    }

    static (World, Host) Setup()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        // The world is left again when this method returns, so a test must enter it before it
        // starts routines or makes objects.
        using var _ = world.Enter();
        return (world, new SceneObject("host").AddComponent<Host>());
    }

    /// <summary>Counts its steps; begun again by <see cref="For"/>.</summary>
    sealed class Steps : IEnumerator
    {
        int _left;
        public int Taken;
        public Steps For(int steps) { _left = steps; return this; }
        public object? Current => null;
        /// <summary>
        /// For(3) lets Taken rise by three; the fourth call returns false and ends the routine.
        /// </summary>
        public bool MoveNext() { if (_left-- <= 0) return false; Taken++; return true; }
        public void Reset() { }
    }

    [Fact]
    public void A_world_ended_with_routines_under_way_leaves_their_handles_done_and_the_next_world_runs_on_their_states()
    {
        var (first, host) = Setup();
        var body = new Steps();
        var warm = new Steps();
        Routine held;
        using (first.Enter())
        {
            held = host.StartRoutine(body.For(100));
            // A second routine, so that the first world leaves two states behind: one for the warm
            // start in the next world and one for the measured start.
            host.StartRoutine(warm.For(100));
        }
        first.RunFrames(3);
        Assert.False(held.IsDone);
        first.Dispose();
        Assert.True(held.IsDone);
        // Noted after the world's end and compared at the bottom, to show that the next world
        // never steps this old body.
        int taken = body.Taken;

        var (next, other) = Setup();
        var again = new Steps().For(3);
        Routine run;
        using (next.Enter())
        {
            // A first start, which also grows the new world's list of routines; the measured one comes after it.
            other.StartRoutine(warm.For(1));
            // The count covers this thread only, and the body was made beforehand, so the
            // difference is what StartRoutine itself allocates. Zero is possible only if it takes
            // over an existing state and the list has room.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run = other.StartRoutine(again);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The old handle stays done, and stopping through it stops nothing, whatever its state runs now.
            Assert.True(held.IsDone);
            // The state behind held may now be running the measured routine, which must still
            // reach its three steps below.
            host.StopRoutine(held);
        }
        next.RunFrames(5);
        Assert.Equal(3, again.Taken);
        Assert.True(run.IsDone);
        Assert.Equal(taken, body.Taken);
        next.Dispose();
    }

    [Fact]
    public void Scaled_waits_hold_at_time_scale_zero_and_real_waits_do_not()
    {
        var (world, host) = Setup();
        Routine scaled, real;
        using (world.Enter())
        {
            world.Time.Scale = 0;
            // Inside this method Wait means the local function below, so the type has to be
            // written as Engine.Wait.
            scaled = host.StartRoutine(Wait(Engine.Wait.Seconds(0.5f)));
            real = host.StartRoutine(Wait(Engine.Wait.RealSeconds(0.5f)));
        }
        // Twenty frames are 2 s of real time, four times the wait, yet scaled time has not moved.
        world.RunFrames(20);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        world.Time.Scale = 1;
        // At scale 1, six frames give 0.6 s, just past the 0.5 s that the scaled wait still had to
        // run.
        world.RunFrames(6);
        Assert.True(scaled.IsDone);
        world.Dispose();

        static IEnumerator Wait(Wait w) { yield return w; }
    }

    [Fact]
    public void Each_wait_kind_resumes_at_its_point()
    {
        var (world, host) = Setup();
        var seen = host.Log;
        bool flag = false;
        using (world.Enter()) host.StartRoutine(Body());
        Assert.Equal(["begin"], seen);
        world.Step();
        // The null yielded after the physics step waits for the next frame; the frame part of this
        // same step does not resume it.
        Assert.Equal(["begin", "physics"], seen);
        world.Step();
        // Here "frame" and "end" come in one step, because the end of the frame lies after the
        // point where null resumes.
        Assert.Equal(["begin", "physics", "frame", "end"], seen);
        world.RunFrames(3);
        Assert.DoesNotContain("until", seen);
        flag = true;
        world.Step();
        Assert.Contains("until", seen);
        // Once the flag is set, one step runs "until", the nested routine and the rest of the
        // outer one: a nested routine that ends at once costs no extra frame.
        Assert.Equal("nested-done", seen[^1]);
        world.Dispose();

        IEnumerator Body()
        {
            seen.Add("begin");
            yield return Engine.Wait.PhysicsStep;
            seen.Add("physics");
            yield return null;
            seen.Add("frame");
            yield return Engine.Wait.EndOfFrame;
            seen.Add("end");
            yield return Engine.Wait.Until(() => flag);
            seen.Add("until");
            yield return Nested();
            seen.Add("nested-done");
        }

        IEnumerator Nested() { seen.Add("nested"); yield break; }
    }

    [Fact]
    public void Names_start_stop_and_invoke()
    {
        var (world, host) = Setup();
        using (world.Enter())
        {
            host.StartRoutine("Named");
            // Stopped before its first yield is resumed, so "named" is in the log and "named-2"
            // never follows.
            host.StopRoutine("Named");
            host.Invoke("Ping", 0.25f);
            // At 0.1 s a frame, the single call falls due in frame 3 and the repeating ones around
            // 1 s and 2 s. So the count is 1 after 5 frames and 3 after 25.
            host.InvokeRepeating("Ping", 1f, 1f);
            Assert.Null(host.StartRoutine("Missing"));
        }
        world.RunFrames(5);
        Assert.Equal(["named"], host.Log);
        Assert.Equal(1, host.InvokedCount);
        world.RunFrames(20);
        Assert.Equal(3, host.InvokedCount);
        using (world.Enter()) host.CancelInvoke("Ping");
        world.RunFrames(20);
        Assert.Equal(3, host.InvokedCount);
        Assert.True(world.Log.Contains("no routine named 'Missing'", LogLevel.Error));
        world.Dispose();
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        var (world, host) = Setup();
        Routine r;
        // Destroy is asked while the routine is waiting; its body loops forever, so only the end
        // of its object can finish it.
        using (world.Enter()) { r = host.StartRoutine(Forever()); Component.Destroy(host.SceneObject); }
        world.RunFrames(2);
        Assert.True(r.IsDone);
        world.Dispose();

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_handle_kept_past_its_routines_end_stops_nothing_when_the_state_serves_another_routine()
    {
        var (world, host) = Setup();
        int ticks = 0;
        Routine first, second;
        using (world.Enter())
        {
            first = host.StartRoutine(Frames(1, () => { }));
            // The body yielded once during its start, so the first step already lets it run out.
            world.Step();
            world.Step();
            Assert.True(first.IsDone);
            // The finished state is taken for the next routine; the old handle neither sees it run nor stops it.
            second = host.StartRoutine(Frames(int.MaxValue, () => ticks++));
            Assert.True(first.IsDone);
            Assert.False(second.IsDone);
            host.StopRoutine(first);
        }
        world.RunFrames(3);
        // One tick came from the start itself and three from the frames, so stopping the old
        // handle did not touch this routine.
        Assert.Equal(4, ticks);
        Assert.False(second.IsDone);
        // The handles differ even where the same state serves both routines.
        Assert.NotEqual(first, second);
        using (world.Enter()) host.StopRoutine(second);
        world.Step();
        Assert.True(second.IsDone);
        Assert.Equal(4, ticks);
        // A handle that never belonged to a routine counts as done.
        Assert.True(default(Routine).IsDone);
        world.Dispose();

        static IEnumerator Frames(int count, Action each)
        {
            for (int i = 0; i < count; i++) { each(); yield return null; }
        }
    }

    [Fact]
    public void Waits_of_equal_length_are_shared_and_behave_as_their_own()
    {
        // The shared object carries only the length. Each routine's deadline must be kept apart
        // from it, as the two staggered routines below show.
        Assert.Same(Engine.Wait.Seconds(0.25f), Engine.Wait.Seconds(0.25f));
        Assert.NotSame(Engine.Wait.Seconds(0.25f), Engine.Wait.RealSeconds(0.25f));
        var (world, host) = Setup();
        Routine a, b;
        using (world.Enter())
        {
            a = host.StartRoutine(Hold(Engine.Wait.Seconds(0.25f)));
            world.Step();
            b = host.StartRoutine(Hold(Engine.Wait.Seconds(0.25f)));
        }
        // Routine a began at 0 s and is due at 0.25 s, so it ends in frame 3. Routine b began one
        // frame later, is due at 0.35 s and ends in frame 4.
        world.RunFrames(2);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        world.Step();
        Assert.True(b.IsDone);
        world.Dispose();

        static IEnumerator Hold(Engine.Wait w) { yield return w; }
    }

    // One reusable wait set again for each length must end every wait on the frame a wait of that length made anew
    // ends, scaled or real, and never while scaled time stands still; one routine setting it must not move another's.
    [Theory]
    [InlineData(false, new[] { 0f, 0.01f, 0.02f, 0.5f, 7.3f, 0.037f })]
    [InlineData(false, new[] { 13.9f, 0f, 0f, 1e-4f })]
    [InlineData(true, new[] { 0.3f, 0f, 2.71f })]
    public void A_reusable_wait_finishes_on_the_frame_a_new_wait_of_its_length_does(bool real, float[] lengths)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        var shared = new ReusableWait();
        List<long> made = [], reused = [], other = [];
        using (world.Enter())
        {
            world.Time.Scale = 0.5f;
            var host = new SceneObject("host").AddComponent<Host>();
            host.StartRoutine(Run(s => real ? Engine.Wait.RealSeconds(s) : Engine.Wait.Seconds(s), made));
            // The same object is returned for every wait, so the length must be taken over when it
            // is yielded: the third routine sets it again soon after.
            host.StartRoutine(Run(s => real ? shared.SetReal(s) : shared.Set(s), reused));
            // Sets the same wait, to other lengths, in the frames the routine above is waiting.
            host.StartRoutine(Run(s => shared.Set(s * 0.5f + 0.01f), other));
        }
        // At half scale these frames give 3 s of scaled time, so in both scaled rows a long wait
        // (7.3 s or 13.9 s) is still under way when time is stopped.
        world.RunFrames(300);
        world.Time.Scale = 0;
        int madeSoFar = made.Count, reusedSoFar = reused.Count;
        world.RunFrames(50);
        // Real waits go on at scale zero, so the check that nothing ended applies to scaled rows
        // only.
        if (!real) Assert.Equal((madeSoFar, reusedSoFar), (made.Count, reused.Count));
        world.Time.Scale = 1;
        world.RunFrames(2000);
        Assert.Equal(lengths.Length, made.Count);
        // Compares the frame in which each wait ended, not just how many did.
        Assert.Equal(made, reused);
        Assert.Equal(lengths.Length, other.Count);
        world.Dispose();

        IEnumerator Run(Func<float, Engine.Wait> wait, List<long> ends)
        {
            foreach (var s in lengths) { yield return wait(s); ends.Add(world.Time.Frame); }
        }
    }

    // The walks for the end of the frame and the physics step are skipped while nothing waits for them: a routine that
    // starts waiting late in a frame, or waits again at once, must still be resumed at the very next such point.
    [Fact]
    public void Marker_waits_resume_at_each_next_point_however_late_they_begin()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.04) });
        var seen = new List<string>();
        LateStarter starter;
        using (world.Enter()) starter = new SceneObject("host").AddComponent<LateStarter>();
        // Set after the component is made but before any frame runs, since its hooks call Body
        // without a null check.
        starter.Body = Body;
        world.RunFrames(4);
        // Two physics steps a frame, the first routine resuming after each from the frame after it began; the one
        // begun in frame 2's late hook resumes at the end of that very frame.
        Assert.Equal(["step 2", "step 2", "late 2", "end 2", "step 3", "step 3", "end 3", "step 4", "step 4", "end 4"], seen);
        world.Dispose();

        IEnumerator Body()
        {
            // The first part of the body runs inside StartRoutine, so the frame read here is the
            // one it was started in: 1 from OnFrame, 2 from OnLateFrame.
            if (world.Time.Frame == 1)
            {
                while (true) { yield return Engine.Wait.PhysicsStep; seen.Add($"step {world.Time.Frame}"); }
            }
            seen.Add($"late {world.Time.Frame}");
            while (true) { yield return Engine.Wait.EndOfFrame; seen.Add($"end {world.Time.Frame}"); }
        }
    }

    sealed class LateStarter : Component
    {
        public Func<IEnumerator>? Body;

        protected internal override void OnFrame()
        {
            if (World.Time.Frame == 1) StartRoutine(Body!());
        }

        protected internal override void OnLateFrame()
        {
            if (World.Time.Frame == 2) StartRoutine(Body!());
        }
    }
}
