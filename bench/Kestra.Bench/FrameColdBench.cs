using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>
/// The engine core's cost per frame when its data is cold, as on a server that steps many match worlds in turn: many
/// small worlds shaped like a server match's engine side (nine frame and nine late hooks, two timed routines, three
/// frame systems, nothing in physics), each stepped once a round, so each world's objects have left the caches by its
/// next turn. Under callgrind with cache simulation the misses per world-frame are repeatable.
/// </summary>
public sealed class FrameColdBench : IBench
{
    public string Name => "frame-cold";
    public string Description => "the engine core's cost per frame over many worlds stepped in turn [worlds] [rounds] [repeats]";

    public void Run(string[] args)
    {
        int worlds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 400;
        int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500;
        int repeats = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var all = new World[worlds];
        for (int i = 0; i < worlds; i++)
        {
            all[i] = new World(new WorldOptions { Clock = new VirtualClock(), Seed = i + 1, Name = "cold " + i, Presents = false });
            Build(all[i]);
        }
        // Past the starts and the first growths.
        for (int r = 0; r < 20; r++) foreach (var w in all) w.Step();
        var (median, least, bytes) = ThreadClock.PerFrame(repeats, (long)rounds * worlds, () =>
        {
            for (int r = 0; r < rounds; r++) foreach (var w in all) w.Step();
        });
        Console.WriteLine($"{worlds} worlds x {rounds} rounds x {repeats}: CPU time of the thread per world-frame median {median:0} ns, "
            + $"least {least:0} ns; {bytes:0.00} bytes per world-frame");
        foreach (var w in all) w.Dispose();
    }

    static void Build(World world)
    {
        using var _ = world.Enter();
        for (int i = 0; i < 3; i++) world.AddSystem(new FrameCoreBench.EmptySystem());
        for (int i = 0; i < 9; i++)
        {
            var o = world.CreateObject("hooked " + i);
            o.AddComponent<Hook>();
            o.AddComponent<Late>();
        }
        world.CreateObject("timer").AddComponent<Timer>();
    }

    static int _sink;

    sealed class Hook : Component
    {
        protected override void OnFrame() => _sink++;
    }

    sealed class Late : Component
    {
        protected override void OnLateFrame() => _sink--;
    }

    sealed class Timer : Component
    {
        protected override void OnStart()
        {
            StartRoutine(Every(0.25f));
            StartRoutine(Every(1));
        }

        static System.Collections.IEnumerator Every(float seconds) { while (true) { _sink++; yield return Wait.Seconds(seconds); } }
    }
}
