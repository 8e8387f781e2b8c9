using System.Globalization;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;

namespace Kestra.Bench;

/// <summary>
/// A pitch world's frame when its data is cold, as on a server that steps many match worlds in turn: many worlds,
/// each the pitch bench's (ball rolling, keeper after it, the match's colliders), each stepped once a round on a
/// virtual clock, so each world's objects have left the caches by its next turn. Under callgrind with cache simulation
/// the misses per world-frame are repeatable; the physics step is most of what a change in physics moves.
/// </summary>
public sealed class PhysicsColdBench : IBench
{
    public string Name => "physics-cold";
    public string Description => "a pitch world's frame over many worlds stepped in turn [worlds=100] [rounds=200] [repeats=3]";

    public void Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int count = args.Length > 0 ? int.Parse(args[0], inv) : 100;
        int rounds = args.Length > 1 ? int.Parse(args[1], inv) : 200;
        int repeats = args.Length > 2 ? int.Parse(args[2], inv) : 3;
        var worlds = new World[count];
        var balls = new K_BallRigidbody[count];
        var frames = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Shaped like a server's match world: nothing presents; a fixed date, so no daily rule moves between runs.
            worlds[i] = GameContent.CreateWorld(new WorldOptions { Seed = 5 + i, Clock = new VirtualClock(), Presents = false, StartDate = new DateTime(2026, 1, 5, 12, 0, 0) });
            balls[i] = PitchBench.Build(worlds[i]);
        }
        void Round()
        {
            for (int i = 0; i < count; i++) PitchBench.Step(worlds[i], balls[i], ref frames[i]);
        }
        // Past the starts, the first growths and the ball's first kicks.
        for (int r = 0; r < 200; r++) Round();
        // The building's garbage collected now, so that no collection of it falls in one run's counts and not another's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var (median, least, bytes) = ThreadClock.PerFrame(repeats, (long)rounds * count, () =>
        {
            for (int r = 0; r < rounds; r++) Round();
        });
        Console.WriteLine(string.Format(inv, "{0} worlds x {1} rounds x {2}: CPU time of the thread per world-frame median {3:0} ns, least {4:0} ns; {5:0.00} bytes per world-frame",
            count, rounds, repeats, median, least, bytes));
        foreach (var w in worlds) w.Dispose();
    }
}
