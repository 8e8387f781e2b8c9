/*
 * Checks how ReusedRuns lends out routine bodies: a body comes back from Take only after its run
 * has finished or been stopped. Take and Start go in pairs, since Start receives just the host and
 * runs the body taken last. The made counter in each factory shows when a new body had to be
 * built.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class ReusedRunsTests
{
    sealed class Host : Component;

    /// <summary>Waits a given number of frames.</summary>
    sealed class Frames : IEnumerator
    {
        int _left;
        public Frames For(int frames) { _left = frames; return this; }
        public object? Current => null;
        /// <summary>
        /// For(3) gives true three times and then false, which ends the run.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void A_body_is_handed_out_again_only_once_its_run_is_over_however_it_ended()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        using var _ = world.Enter();
        var host = new SceneObject("host").AddComponent<Host>();
        int made = 0;
        var runs = new ReusedRuns<Frames>(() => { made++; return new Frames(); });

        var first = runs.Take().For(3);
        runs.Start(host);
        var second = runs.Take().For(1);
        var stopped = runs.Start(host);
        Assert.NotSame(first, second);

        host.StopRoutine(stopped);
        Assert.Same(second, runs.Take().For(5));
        runs.Start(host);
        // Four frames are enough to finish the run of 3 but not the run of 5, so one body is free
        // and the other is busy.
        world.RunFrames(4);
        // The first run finished; the second body's new run is still going.
        Assert.Same(first, runs.Take());
        Assert.Equal(2, made);
        runs.StopAll(host);
    }

    [Fact]
    public void Reserved_bodies_serve_as_many_runs_at_once_and_only_a_run_beyond_them_makes_one()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        using var _ = world.Enter();
        var host = new SceneObject("host").AddComponent<Host>();
        int made = 0;
        var runs = new ReusedRuns<Frames>(() => { made++; return new Frames(); });

        runs.Reserve(3);
        Assert.Equal(3, made);
        // Reserve names a total, not an addition: three bodies already cover two.
        runs.Reserve(2);
        Assert.Equal(3, made);
        var bodies = new HashSet<Frames>();
        for (int i = 0; i < 3; i++)
        {
            bodies.Add(runs.Take().For(5));
            runs.Start(host);
        }
        Assert.Equal(3, bodies.Count);
        Assert.Equal(3, made);
        runs.Take().For(5);
        runs.Start(host);
        Assert.Equal(4, made);
        runs.StopAll(host);
    }
}
