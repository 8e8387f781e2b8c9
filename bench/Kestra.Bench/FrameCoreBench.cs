using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>
/// The engine core's own cost per frame, without the game: a world shaped like a match's (about 56 frame and 15 late
/// hooks over a dozen types, a few routines, five frame systems, moving parents whose children are read), whose hooks
/// do next to nothing. What it measures is the frame stages, the hook walks, routine scheduling and transform reads.
/// </summary>
public sealed class FrameCoreBench : IBench
{
    public string Name => "frame";
    public string Description => "the engine core's cost per frame with near-empty hooks [frames] [rounds]";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
        int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
        using var world = new World(new WorldOptions { Clock = new VirtualClock(), Seed = 1, Name = "frame-bench", Presents = false });
        Build(world);
        world.RunFrames(20_000);
        var (median, least, bytes) = ThreadClock.PerFrame(rounds, frames, () => world.RunFrames(frames));
        Console.WriteLine($"{frames} frames x {rounds}: CPU time of the thread per frame median {median:0} ns, least {least:0} ns; "
            + $"{bytes:0.00} bytes per frame");
    }

    static void Build(World world)
    {
        using var _ = world.Enter();
        for (int i = 0; i < 5; i++) world.AddSystem(new EmptySystem());
        // Twelve types of frame hook, some with a late hook too, some children of a moving parent.
        for (int i = 0; i < 4; i++)
        {
            var root = world.CreateObject("mover " + i);
            root.AddComponent<Mover>();
            for (int k = 0; k < 3; k++)
            {
                var child = world.CreateObject("child " + i + "." + k);
                child.Transform.SetParent(root.Transform, keepWorld: false);
                child.Transform.LocalPosition = new System.Numerics.Vector3(k, 1, 0);
                child.AddComponent<Reader>();
            }
        }
        for (int i = 0; i < 40; i++)
        {
            var o = world.CreateObject("hooked " + i);
            switch (i % 10)
            {
                case 0: o.AddComponent<Hook<M0>>(); break;
                case 1: o.AddComponent<Hook<M1>>(); break;
                case 2: o.AddComponent<Hook<M2>>(); break;
                case 3: o.AddComponent<Hook<M3>>(); break;
                case 4: o.AddComponent<Hook<M4>>(); break;
                case 5: o.AddComponent<Hook<M5>>(); break;
                case 6: o.AddComponent<Hook<M6>>(); o.AddComponent<Late<M0>>(); break;
                case 7: o.AddComponent<Hook<M7>>(); o.AddComponent<Late<M1>>(); break;
                case 8: o.AddComponent<Hook<M8>>(); o.AddComponent<Late<M2>>(); break;
                default: o.AddComponent<Hook<M9>>(); o.AddComponent<Late<M3>>(); o.AddComponent<Looper>(); break;
            }
        }
        // Components that are switched off or asleep cost nothing a frame: a few of each.
        for (int i = 0; i < 20; i++) world.CreateObject("off " + i).AddComponent<Hook<M0>>().Enabled = false;
    }

    struct M0; struct M1; struct M2; struct M3; struct M4; struct M5; struct M6; struct M7; struct M8; struct M9;

    static int _sink;

    sealed class Hook<T> : Component where T : struct
    {
        protected override void OnFrame() => _sink++;
    }

    sealed class Late<T> : Component where T : struct
    {
        protected override void OnLateFrame() => _sink--;
    }

    sealed class Mover : Component
    {
        protected override void OnFrame()
        {
            var t = Transform;
            t.LocalPosition += new System.Numerics.Vector3(0.001f, 0, 0);
            t.LocalRotation = Rotations.LookRotation(new System.Numerics.Vector3(1, 0, 1 + t.LocalPosition.X));
        }
    }

    sealed class Reader : Component
    {
        protected override void OnLateFrame() => _sink += (int)Transform.Position.X;
    }

    // A routine that yields a frame, one that waits a time, one that waits for the end of the frame.
    sealed class Looper : Component
    {
        protected override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Timed());
            StartRoutine(EndOfFrame());
        }

        static System.Collections.IEnumerator EveryFrame() { while (true) { _sink++; yield return null; } }
        static System.Collections.IEnumerator Timed() { while (true) { _sink++; yield return Wait.Seconds(0.25f); } }
        static System.Collections.IEnumerator EndOfFrame() { while (true) { _sink++; yield return Wait.EndOfFrame; } }
    }

    // A system at every frame point with nothing to do: the engine's cost of calling one.
    internal sealed class EmptySystem : IFrameSystem
    {
        public void OnPoll() { }
        public void OnFixedStep() { }
        public void OnSend() { }
    }
}
