/*
 * Pins down how a world walks its frame systems: which points it calls them at, in what order, and
 * what happens when the set changes between or during walks. The helper systems append to one
 * shared list, and the tests compare that list with the exact expected sequence after a step.
 * Sleeper and Waker change the poll walk from inside OnPoll, which is the delicate case.
 */
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class FrameSystemTests
{
    /// <summary>
    /// Returns whatever points it was given and records all three callbacks, so a call at a point
    /// it did not name would show up in the list.
    /// </summary>
    sealed class Probe(string name, FramePoints points, List<string> calls) : IFrameSystem
    {
        public FramePoints Points => points;
        public void OnPoll() => calls.Add(name + " poll");
        public void OnFixedStep() => calls.Add(name + " step");
        public void OnSend() => calls.Add(name + " send");
    }

    /// <summary>Takes every point by the interface's own answer.</summary>
    sealed class Plain(List<string> calls) : IFrameSystem
    {
        public void OnPoll() => calls.Add("plain poll");
        public void OnFixedStep() => calls.Add("plain step");
        public void OnSend() => calls.Add("plain send");
    }

    [Fact]
    public void Each_system_is_called_only_at_the_points_it_names_in_the_order_systems_were_added_until_it_is_removed()
    {
        var calls = new List<string>();
        // Clock step and fixed delta are both 0.02, so one Step yields exactly one fixed step and
        // the list holds a single "step" round.
        using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        world.Time.FixedDelta = 0.02f;
        var systems = new IFrameSystem[]
        {
            new Plain(calls),
            new Probe("poll", FramePoints.Poll, calls),
            new Probe("none", FramePoints.None, calls),
            new Probe("step+send", FramePoints.FixedStep | FramePoints.Send, calls),
            new Probe("all", FramePoints.All, calls),
        };
        foreach (var system in systems) world.AddSystem(system);
        world.Step();
        // The world finishes one point for all systems before starting the next, and "none" never
        // appears.
        Assert.Equal(["plain poll", "poll poll", "all poll", "plain step", "step+send step", "all step",
            "plain send", "step+send send", "all send"], calls);

        calls.Clear();
        // The indices refer to the local array, not the world's list, so the first removal does
        // not shift the second: "step+send" goes, then "plain".
        world.RemoveSystem(systems[3]);
        world.RemoveSystem(systems[0]);
        world.Step();
        Assert.Equal(["poll poll", "all poll", "all step", "all send"], calls);
    }

    /// <summary>Polls, then leaves the walk; woken by <see cref="Waker"/>.</summary>
    sealed class Sleeper(string name, World world, List<string> calls) : IFrameSystem
    {
        public FramePoints Points => FramePoints.Poll;
        public void OnPoll()
        {
            calls.Add(name);
            // Leaves the walk while being polled in it, so the world must still reach the system
            // that follows.
            world.SetPolled(this, false);
        }
        public void OnFixedStep() { }
        public void OnSend() { }
    }

    sealed class Waker(World world, List<string> calls, params IFrameSystem[] wakes) : IFrameSystem
    {
        public FramePoints Points => FramePoints.Poll;
        public void OnPoll()
        {
            calls.Add("waker");
            // May wake a system that is still in the walk, as "after" is in the first frame; that
            // must not get it polled twice.
            foreach (var system in wakes) world.SetPolled(system, true);
        }
        public void OnFixedStep() { }
        public void OnSend() { }
    }

    [Fact]
    public void A_system_out_of_the_poll_walk_comes_back_in_its_place_and_leaving_or_coming_back_mid_walk_skips_or_repeats_no_one()
    {
        var calls = new List<string>();
        using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        var before = new Sleeper("before", world, calls);
        var after = new Sleeper("after", world, calls);
        var alone = new Sleeper("alone", world, calls);
        world.AddSystem(before);
        world.AddSystem(new Waker(world, calls, before, after));
        world.AddSystem(after);
        world.AddSystem(new Probe("last", FramePoints.Poll, calls));
        world.AddSystem(alone);

        // Woken ahead of the waker: polled next frame, not again now. Woken behind it: polled in this walk.
        string[] everyFrame = ["before", "waker", "after", "last poll"];
        // In this first step all five are still polled. "before" has just left when the waker
        // restores it ahead of the current place, which must neither repeat the waker nor skip
        // "after". "alone" drops out afterwards because nobody wakes it.
        world.Step();
        Assert.Equal([.. everyFrame, "alone"], calls);
        for (int frame = 0; frame < 3; frame++)
        {
            calls.Clear();
            world.Step();
            Assert.Equal(everyFrame, calls);
        }

        calls.Clear();
        // "alone" returns to its place at the end. The waker still asks for "after" to be polled,
        // but a removed system stays out.
        world.SetPolled(alone, true);
        world.RemoveSystem(after);
        world.Step();
        Assert.Equal(["before", "waker", "last poll", "alone"], calls);
    }
}
