using System.Diagnostics;
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Bench;

/// <summary>Steps a world of footballer-like animators: running loops with footstep events, kicks on a trigger.</summary>
public sealed class AnimatorBench : IBench
{
    public string Name => "animators";
    public string Description => "frame cost and allocation of N animators (default 600) [--speed: set Speed every frame] [--text: by name] [--idle: panels waiting on a trigger] [--match: N groups (default 25) of a match's mix]";

    static readonly AnimatorFloat Speed = new("Speed");
    static readonly AnimatorTrigger Shoot = new("Shoot");

    sealed class Feet : Component
    {
        public int Steps;
        void FootstepLeft() => Steps++;
        void FootstepRight() => Steps++;
        protected override void OnAnimatorIK(int layer) => GetComponent<Animator>()!.SetLookAtWeight(1);
    }

    /// <summary>A keeper's hands: takes the IK pass through a kept reference, as the game's keeper does.</summary>
    sealed class Hands : Component
    {
        public Animator? Animator;
        public int Events;
        void OnIdle() => Events++;
        protected override void OnAnimatorIK(int layer) => Animator!.SetIKPositionWeight(IKGoal.LeftHand, 1);
    }

    static readonly AnimatorInt Variation = new("Variation");

    /// <summary>A footballer as a match plays one: idle and run loops with events, root motion, many states on triggers.</summary>
    static AnimatorController Footballer()
    {
        var c = new AnimatorController("Footballer").Add(Speed).Add(Variation).Add(Shoot);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 2f, loop: true).AddEvent(0, "OnIdle").AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f);
        var run = layer.AddState("Run", 0.7f, loop: true);
        run.RootMotion = new Vector3(0, 0, 6);
        run.AddEvent(0, "OnIdle").AddEvent(0.25f, "FootstepLeft").AddEvent(0.75f, "FootstepRight");
        run.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f);
        for (int k = 0; k < 6; k++)
        {
            var kick = layer.AddState("Kick" + k, 0.6f);
            kick.RootMotion = new Vector3(0, 0, 1);
            kick.AddTransition("Idle").ExitAt(1f);
            layer.AddAnyStateTransition("Kick" + k).When(Shoot).When(Variation, AnimatorConditionMode.Equals, k);
        }
        for (int k = 0; k < 9; k++)
        {
            var trigger = new AnimatorTrigger("Other" + k);
            c.Add(trigger);
            layer.AddState("Other" + k, 1f).AddTransition("Idle").ExitAt(1f);
            layer.AddAnyStateTransition("Other" + k).When(trigger);
        }
        return c;
    }

    /// <summary>A keeper: a walk on a speed that changes every frame, saves on triggers, a second layer for the hands.</summary>
    static AnimatorController Keeper()
    {
        var c = new AnimatorController("Keeper").Add(Speed);
        var body = c.AddLayer("Base");
        body.AddState("Idle", 2f, loop: true).AddEvent(0, "OnIdle").AddTransition("Walk").When("Speed", AnimatorConditionMode.Greater, 0.05f);
        var walk = body.AddState("Walk", 0.8f, loop: true);
        walk.RootMotion = new Vector3(2, 0, 0);
        walk.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.05f);
        for (int k = 0; k < 9; k++)
        {
            var trigger = new AnimatorTrigger("Save" + k);
            c.Add(trigger);
            body.AddState("Save" + k, 1f).AddTransition("Idle").ExitAt(1f);
            body.AddAnyStateTransition("Save" + k).When(trigger);
        }
        var hands = c.AddLayer("Hands");
        hands.IKPass = false;
        hands.AddState("Free", 1f, loop: true);
        return c;
    }

    public void Run(string[] args)
    {
        // --speed sets the float every frame, as a moving player's animator is; --text goes by the parameters' names
        // instead of their typed names, to weigh the lookup each call makes.
        bool everyFrame = args.Contains("--speed"), byText = args.Contains("--text");
        // --idle plays what most of a match's animators are: a panel that loops, waiting for a trigger that seldom comes.
        bool idle = args.Contains("--idle");
        // --match plays groups of what one match has: two footballers and a keeper that play, and twenty panels at rest.
        bool match = args.Contains("--match");
        args = [.. args.Where(a => !a.StartsWith("--", StringComparison.Ordinal))];
        // "N calls" then weighs one parameter set by typed name against one by text, alone, alternating rounds.
        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : match ? 25 : 600;
        if (match) { RunMatchMix(count); return; }
        var controller = new AnimatorController("Player").Add(Speed).Add(Shoot);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", 1.5f, loop: true).AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f);
        var run = layer.AddState("Run", 0.6f, loop: true);
        run.RootMotion = new Vector3(0, 0, 6);
        run.AddEvent(0.25f, "FootstepLeft").AddEvent(0.75f, "FootstepRight");
        run.AddTransition("Kick").When("Shoot", AnimatorConditionMode.If);
        run.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f);
        var kick = layer.AddState("Kick", 0.7f);
        kick.AddCurve("IKCurve", Curve.ThroughPoints(new(0, 0), new(0.5f, 1), new(1, 0)));
        kick.AddTransition("Run").ExitAt(1f);
        var panel = new AnimatorController("Panel").Add(Shoot);
        var panels = panel.AddLayer("Base");
        panels.AddState("Hidden", 1, loop: true).AddTransition("Show").When(Shoot);
        panels.AddState("Show", 0.5f).AddTransition("Hidden").ExitAt(1);

        using var world = new World();
        var animators = new Animator[count];
        using (world.Enter())
        {
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("player " + i);
                obj.Transform.Position = new Vector3(0, 0, i * 100);
                animators[i] = obj.AddComponent<Animator>();
                animators[i].Controller = idle ? panel : controller;
                animators[i].SetFloat(Speed, 1);
                // A panel has no limbs: nothing takes its IK pass.
                if (!idle) obj.AddComponent<Feet>();
            }
        }
        void Frame(int f)
        {
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (everyFrame)
                {
                    if (byText) a.SetFloat("Speed", 1);
                    else a.SetFloat(Speed, 1);
                }
                if ((f + i) % (idle ? 997 : 97) != 0) continue;
                if (byText) a.SetTrigger("Shoot");
                else a.SetTrigger(Shoot);
            }
            world.Step();
        }
        var (cpu, bytes, wall) = Measure(Frame);
        long steps = 0;
        foreach (var a in animators) steps += a.GetComponent<Feet>()?.Steps ?? 0;
        Console.WriteLine($"{count} animators{(idle ? " idle" : "")}{(everyFrame ? ", Speed set every frame" : "")}{(byText ? " by name" : "")}: {wall * 1e6:0.0} us per frame, "
            + $"CPU of the thread {cpu[cpu.Length / 2] * 1e6:0.0} us per frame (least {cpu[0] * 1e6:0.0}), {bytes:0.#} bytes allocated per frame ({steps} footstep events in all)");
        if (args.Length > 1 && args[1] == "calls") CompareCalls(animators);
    }

    const int PanelsPerMatch = 20;

    static void RunMatchMix(int groups)
    {
        var footballer = Footballer();
        var keeper = Keeper();
        var panel = new AnimatorController("Panel").Add(Shoot);
        var panels = panel.AddLayer("Base");
        panels.AddState("Hidden", 1, loop: true).AddTransition("Show").When(Shoot);
        panels.AddState("Show", 0.5f).AddTransition("Hidden").ExitAt(1);

        using var world = new World();
        var players = new Animator[groups * 2];
        var keepers = new Animator[groups];
        var hands = new Hands[groups];
        using (world.Enter())
        {
            for (int g = 0; g < groups; g++)
            {
                for (int p = 0; p < 2; p++)
                {
                    var obj = new SceneObject($"player {g}.{p}");
                    // A footballer's model: its root motion moves a hierarchy.
                    for (int b = 0; b < 12; b++) new SceneObject("bone").Transform.SetParent(obj.Transform);
                    obj.Transform.Position = new Vector3(g * 100, 0, p * 10);
                    players[g * 2 + p] = obj.AddComponent<Animator>();
                    players[g * 2 + p].Controller = footballer;
                    obj.AddComponent<Feet>();
                }
                var k = new SceneObject($"keeper {g}");
                keepers[g] = k.AddComponent<Animator>();
                keepers[g].Controller = keeper;
                hands[g] = k.AddComponent<Hands>();
                hands[g].Animator = keepers[g];
                for (int i = 0; i < PanelsPerMatch; i++) new SceneObject("panel").AddComponent<Animator>().Controller = panel;
            }
        }
        void Frame(int f)
        {
            for (int i = 0; i < players.Length; i++)
            {
                // Running most of the time, with a speed that moves every frame; now and then a kick.
                float speed = (f + i * 37) % 600 < 450 ? 3 + 0.001f * (f % 100) : 0;
                players[i].SetFloat(Speed, speed);
                if ((f + i * 13) % 211 == 0) { players[i].SetInteger(Variation, f % 6); players[i].SetTrigger(Shoot); }
            }
            for (int g = 0; g < keepers.Length; g++) keepers[g].SetFloat(Speed, MathF.Sin((f + g) * 0.01f));
            world.Step();
        }
        var (cpu, bytes, _) = Measure(Frame);
        Console.WriteLine($"{groups} matches' animators (2 footballers, a keeper, {PanelsPerMatch} panels each): CPU of the thread {cpu[cpu.Length / 2] * 1e9 / groups:0} ns per match-frame "
            + $"(least {cpu[0] * 1e9 / groups:0}), {bytes:0.#} bytes allocated per frame");
    }

    /// <summary>
    /// Warms the method caches and lets the JIT install its optimised code, then times blocks of frames by the thread's
    /// CPU clock: the machine is shared, so the median and least count. Seconds per frame (sorted), bytes per frame, wall seconds per frame.
    /// </summary>
    static (double[] Cpu, double Bytes, double Wall) Measure(Action<int> frame)
    {
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warmFrames < 500 || warm.Elapsed.TotalSeconds < 1.5) frame(warmFrames++);

        const int frames = 2000, blocks = 7;
        var cpu = new double[blocks];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int b = 0; b < blocks; b++)
        {
            double before = ThreadClock.RunSeconds();
            for (int f = 0; f < frames; f++) frame(b * frames + f);
            cpu[b] = (ThreadClock.RunSeconds() - before) / frames;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(cpu);
        return (cpu, (double)bytes / (frames * blocks), sw.Elapsed.TotalSeconds / (frames * blocks));
    }

    static void CompareCalls(Animator[] animators)
    {
        const int rounds = 200;
        double typed = double.MaxValue, text = double.MaxValue;
        for (int r = 0; r < 15; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int k = 0; k < rounds; k++) foreach (var a in animators) a.SetFloat(Speed, k);
            typed = Math.Min(typed, sw.Elapsed.TotalNanoseconds / (rounds * animators.Length));
            sw.Restart();
            for (int k = 0; k < rounds; k++) foreach (var a in animators) a.SetFloat("Speed", k);
            text = Math.Min(text, sw.Elapsed.TotalNanoseconds / (rounds * animators.Length));
        }
        Console.WriteLine($"one SetFloat: {typed:0.0} ns by typed name, {text:0.0} ns by text (best of 15 rounds)");
    }
}
