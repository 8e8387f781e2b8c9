/*
 * Builds the pitches in one world, warms them up, then times a set number of steps. Each pitch's
 * PitchDriver moves its players and shoots its ball, while the Counters add contact hooks to one
 * shared Tally. StepTimer is both a component and a registered system: OnFixedStep opens a sample
 * and OnFrame closes it. Begin must come after the warm-up, since it sizes the sample array and
 * resets the totals, and Results is read once the frames have run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>
/// Physics steps of many pitches in one world, stacked 100 units apart (a load on one physics world; the match
/// server itself gives each match a world of its own), each with a ball shot at a goal of 12 tiles,
/// two kinematic players running about and ten triggers. Measures the physics step alone (contact hooks included)
/// and what it allocates.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";
    public string Description => "physics step of stacked pitches: physics [pitches=200] [steps=2000] [warm-up steps=5000]";

    public void Run(string[] args)
    {
        int pitches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        using var world = new World(new WorldOptions { Name = "bench" });
        StepTimer timer;
        var tally = new Tally();
        int colliders, bodies;
        using (world.Enter())
        {
            timer = new SceneObject("timer").AddComponent<StepTimer>();
            for (int i = 0; i < pitches; i++) BuildPitch(i, new Vector3(0, i * 100, 0));
            // Every Counter needs its Tally before the first frame runs, because the hooks use it
            // without a null check.
            foreach (var c in world.FindObjectsOfType<Counter>()) c.Tally = tally;
            colliders = world.FindObjectsOfType<Collider>().Length;
            bodies = world.FindObjectsOfType<Rigidbody>().Length;
        }
        world.AddSystem(timer);

        // Long enough for the balls to have flown at every tile a few times, so the grid holds the cells it reuses.
        world.RunFrames(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5000);
        // The tally keeps running from the warm-up on, so the measured hooks are the difference
        // from this value.
        long callsBefore = tally.Calls;
        timer.Begin(steps);
        double cpuBefore = ThreadClock.RunSeconds();
        world.RunFrames(steps);
        double cpu = ThreadClock.RunSeconds() - cpuBefore;
        var r = timer.Results();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "pitches {0}, colliders {1}, bodies {2}, measured steps {3}", pitches, colliders, bodies, r.Steps));
        Console.WriteLine(string.Format(inv, "physics step: mean {0:F1} us, median {1:F1} us, per pitch {2:F2} us", r.Mean, r.Median, r.Mean / pitches));
        // The thread's CPU time (whole frames, nearly all of it physics) moves less than the wall time on a shared machine.
        if (cpu > 0) Console.WriteLine(string.Format(inv, "CPU time of the thread per frame: {0:F1} us, per pitch {1:F2} us", cpu * 1e6 / steps, cpu * 1e6 / steps / pitches));
        Console.WriteLine(string.Format(inv, "allocated per physics step: {0:F1} bytes (whole frame: {1:F1} bytes)", r.BytesPerStep, r.BytesPerFrame));
        Console.WriteLine(string.Format(inv, "contact hooks per step: {0:F1}", (double)(tally.Calls - callsBefore) / steps));
    }

    static void BuildPitch(int index, Vector3 origin)
    {
        var pitch = new SceneObject("pitch " + index);
        pitch.Transform.Position = origin;
        Child(pitch, "ground", Vector3.Zero).AddComponent<PlaneCollider>().Size = new(60, 60);

        // Four columns at x -3, -1, 1 and 3, and three rows at y 0.75, 2.25 and 3.75; tile 6
        // stands at (1, 2.25). The spacing equals the tile size, so the tiles form a wall 8 wide
        // and 4.5 high without gaps.
        for (int t = 0; t < 12; t++)
        {
            var tile = Child(pitch, "tile", new Vector3(-3 + (t % 4) * 2, 0.75f + (t / 4) * 1.5f, 20));
            tile.Layer = 8;
            tile.AddComponent<BoxCollider>().Size = new(2, 1.5f, 0.1f);
        }

        var ball = Child(pitch, "ball", new Vector3(0, 0.3f, 0));
        var solid = ball.AddComponent<SphereCollider>();
        solid.Radius = 0.3f;
        solid.Material = new PhysicsMaterial(0.6f, 0.5f);
        var sense = Child(ball, "ball sense", Vector3.Zero).AddComponent<SphereCollider>();
        sense.Radius = 0.8f;
        sense.IsTrigger = true;
        var body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<Counter>();

        // The driver sets positions in world space, so it is given the pitch's origin to add to
        // its own offsets.
        var driver = pitch.AddComponent<PitchDriver>();
        driver.Ball = body;
        driver.Origin = origin;
        driver.Index = index;
        driver.A = Player(pitch, "player 0", new Vector3(-4, 1, 6));
        driver.B = Player(pitch, "player 1", new Vector3(4, 1, 12));

        Trigger(pitch, "goal inside", new Vector3(0, 2.25f, 21), box: new Vector3(8, 4.5f, 1.5f));
        Trigger(pitch, "keeper", new Vector3(0, 1.5f, 18.5f), box: new Vector3(3, 3, 1));
        Trigger(pitch, "half", new Vector3(0, 2, 15), box: new Vector3(40, 4, 10));
        // The four stand at x -6 for k 0 and 1 and at x 6 for k 2 and 3, with z alternating
        // between 8 and 14; k = 3 gives (6, 1, 14).
        for (int k = 0; k < 4; k++) Trigger(pitch, "power-up", new Vector3(k < 2 ? -6 : 6, 1, k % 2 == 0 ? 8 : 14), radius: 1);
        for (int k = 0; k < 3; k++) Trigger(pitch, "coin", new Vector3(-6 + k * 6, 1, 9), radius: 0.5f);
    }

    static Rigidbody Player(SceneObject pitch, string name, Vector3 at)
    {
        var p = Child(pitch, name, at);
        p.Tag = "Player";
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2;
        var aside = Child(p, "step aside", new Vector3(0, 0, 1)).AddComponent<BoxCollider>();
        aside.Size = new(1, 2, 1);
        aside.IsTrigger = true;
        var body = p.AddComponent<Rigidbody>();
        // Kinematic, so the player follows the driver's MovePosition instead of being pushed about
        // by the ball.
        body.IsKinematic = true;
        p.AddComponent<Counter>();
        return body;
    }

    /// <summary>
    /// A positive radius makes a sphere and the box size is ignored; otherwise the box is used, so
    /// a caller must give one of the two.
    /// </summary>
    static void Trigger(SceneObject pitch, string name, Vector3 at, Vector3 box = default, float radius = 0)
    {
        var o = Child(pitch, name, at);
        Collider c;
        if (radius > 0) { var s = o.AddComponent<SphereCollider>(); s.Radius = radius; c = s; }
        else { var b = o.AddComponent<BoxCollider>(); b.Size = box; c = b; }
        c.IsTrigger = true;
        o.AddComponent<Counter>();
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        // Parented first, so that the local position set next is measured from the parent and the
        // child lands at the pitch's origin plus its offset.
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>Runs a pitch: players weave about, and every 2.4 s the ball is shot from the spot at one of the tiles.</summary>
    sealed class PitchDriver : Component
    {
        public Rigidbody Ball = null!, A = null!, B = null!;
        public Vector3 Origin;
        public int Index;
        int _step;

        protected override void OnPhysicsStep()
        {
            _step++;
            // Time in seconds at 0.02 per step, shifted by seven steps per pitch so that the
            // pitches do not all move in unison.
            float t = (_step + Index * 7) * 0.02f;
            A.MovePosition(Origin + new Vector3(MathF.Sin(t) * 8, 1, 7 + MathF.Cos(t * 0.7f) * 3));
            B.MovePosition(Origin + new Vector3(MathF.Cos(t * 0.9f) * 8, 1, 12 + MathF.Sin(t * 1.3f) * 2));
            // The index staggers the shots over the steps instead of loading one step with all of
            // them: pitch 0 shoots at steps 1, 121 and 241, pitch 5 first at step 116.
            if ((_step + Index) % 120 != 1) return;
            // Moves on one tile per shot, starting from the pitch's index, so a pitch goes through
            // all 12 in 1440 steps.
            int tile = (_step / 120 + Index) % 12;
            var from = Origin + new Vector3(0, 0.3f, 0);
            // Repeats the tile layout of BuildPitch, and the two must change together. The target
            // lies just in front of the tile centres at z 20.
            var to = Origin + new Vector3(-3 + (tile % 4) * 2, 0.75f + (tile / 4) * 1.5f, 19.8f);
            const float flight = 0.7f;
            var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z) / flight;
            Ball.Position = from;
            // Clears the spin left from the last shot, so that it does not carry over into this
            // one.
            Ball.AngularVelocity = Vector3.Zero;
            // Rise over flight time plus half of gravity times flight time, which puts the ball at
            // the target's height after 0.7 s. For tile 0 the rise is 0.45, giving 0.643 + 3.434 =
            // 4.077 upwards. The aim holds only under a gravity of 9.81.
            Ball.Velocity = flat + new Vector3(0, (to.Y - from.Y) / flight + 0.5f * 9.81f * flight, 0);
        }
    }

    sealed class Tally { public long Calls; }

    /// <summary>Counts contact hooks, so the benchmark shows that its pitches do make contacts.</summary>
    sealed class Counter : Component
    {
        public Tally Tally = null!;
        protected override void OnTriggerEnter(Collider other) => Tally.Calls++;
        protected override void OnTriggerExit(Collider other) => Tally.Calls++;
        protected override void OnCollisionEnter(Collision collision) => Tally.Calls++;
    }

    /// <summary>
    /// Times each physics step: the network-step point comes right before the physics step, and this component's
    /// frame hook (it is the first made) right after the fixed steps.
    /// </summary>
    sealed class StepTimer : Component, IFrameSystem
    {
        /// <summary>
        /// Its length is also the switch: while it is empty, before Begin, OnFrame records nothing,
        /// which keeps the warm-up out.
        /// </summary>
        double[] _micros = [];
        long _start, _startBytes, _frameBytes, _stepBytes, _frameStart;
        int _count;
        bool _open;

        public void Begin(int steps)
        {
            _micros = new double[steps];
            _count = 0;
            _stepBytes = 0;
            _frameStart = GC.GetAllocatedBytesForCurrentThread();
        }

        public void OnPoll() { }
        public void OnSend() { }

        public void OnFixedStep()
        {
            // Bytes are read before the start time here and after the end time in OnFrame, so the
            // counter reads fall outside the timed span.
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
            _open = true;
        }

        protected override void OnFrame()
        {
            // A frame without a fixed step has no open sample and is skipped. If several fixed
            // steps ran before one frame, only the last would be timed, since each restarts the
            // sample.
            if (!_open) return;
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _open = false;
            if (_count >= _micros.Length) return;
            _micros[_count++] = (end - _start) * 1e6 / Stopwatch.Frequency;
            _stepBytes += bytes - _startBytes;
            // Running total since Begin, overwritten with each sample and divided by the count
            // only in Results.
            _frameBytes = bytes - _frameStart;
        }

        public (int Steps, double Mean, double Median, double BytesPerStep, double BytesPerFrame) Results()
        {
            // The range makes a copy, so sorting leaves the recorded order alone. For an even
            // count the median is the upper of the middle two: index 2 of 4.
            var times = _micros[.._count];
            Array.Sort(times);
            double mean = times.Length > 0 ? times.Average() : 0;
            double median = times.Length > 0 ? times[times.Length / 2] : 0;
            return (_count, mean, median, _count > 0 ? (double)_stepBytes / _count : 0, _count > 0 ? (double)_frameBytes / _count : 0);
        }
    }
}
