/*
 * Shows that a ReusableSecondsWait, one object armed again for each pause, resumes a routine on
 * the same frame as Wait.Seconds would. Waiter runs the same list of lengths through both kinds of
 * wait and notes the frame after each one, and the two lists must match. A second test stops the
 * time scale to show that the wait follows scaled time.
 */
using System.Collections;
using Kestra.Engine;
using Kestra.Game.Generic;

namespace Kestra.Game.Tests.Generic;

public class ReusableSecondsWaitTests
{
    sealed class Waiter : Component
    {
        /// <summary>
        /// Set arms this single instance anew before each yield, so a routine must finish one pause
        /// before it starts the next.
        /// </summary>
        public readonly ReusableSecondsWait Reusable = new();
        public readonly List<long> Shared = [], Reused = [];

        public IEnumerator WithShared(float[] lengths)
        {
            foreach (var s in lengths) { yield return Wait.Seconds(s); Shared.Add(World.Time.Frame); }
        }

        public IEnumerator WithReusable(float[] lengths)
        {
            foreach (var s in lengths) { yield return Reusable.Set(World, s); Reused.Add(World.Time.Frame); }
        }
    }

    [Theory]
    [InlineData(new[] { 0f, 0.01f, 0.02f, 0.5f, 7.3f, 0.037f })]
    [InlineData(new[] { 13.9f, 0f, 0f, 1e-4f })]
    public void It_finishes_on_the_frame_a_shared_wait_of_the_same_length_does(float[] lengths)
    {
        using var world = new World();
        Waiter w;
        using (world.Enter())
        {
            w = new SceneObject("w").AddComponent<Waiter>();
            w.StartRoutine(w.WithShared(lengths));
            w.StartRoutine(w.WithReusable(lengths));
        }
        // The frames must outlast the longest list, which adds up to about 13.9 seconds.
        world.RunFrames(1500);
        // Checked first, because two lists cut short at the same point would also be equal.
        Assert.Equal(lengths.Length, w.Shared.Count);
        Assert.Equal(w.Shared, w.Reused);
    }

    [Fact]
    public void It_never_finishes_while_time_stands_still()
    {
        using var world = new World();
        Waiter w;
        using (world.Enter())
        {
            w = new SceneObject("w").AddComponent<Waiter>();
            // Time is stopped before the routine starts, so none of the 0.1 seconds can pass
            // early.
            world.Time.Scale = 0;
            w.StartRoutine(w.WithReusable([0.1f]));
        }
        world.RunFrames(100);
        Assert.Empty(w.Reused);
        world.Time.Scale = 1;
        world.RunFrames(10);
        Assert.Single(w.Reused);
    }
}
