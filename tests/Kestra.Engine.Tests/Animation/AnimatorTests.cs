/*
 * Tests how an animator plays a controller's states: events, transitions, root motion, curves, the
 * IK pass and the resting of animators that have nothing to do. A typical test builds a
 * controller, gives it to an animator in a fresh World driven by a VirtualClock, changes
 * parameters, steps whole frames and checks the state, time, position or log. Frame lengths are
 * fixed, so expected numbers follow by arithmetic, such as 25 frames of 0.02 s for a 0.5 s clip.
 * Small components defined here receive the events and IK calls and keep what they saw for the
 * assertions. The resting tests pair an animator with a twin kept awake by an IK receiver and
 * demand identical times, to the bit.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Records the animation events and IK passes it receives, with the state time at each.</summary>
    sealed class Listener : Component
    {
        public readonly List<(string Name, float Time)> Calls = [];
        public readonly List<int> IKLayers = [];
        /// <summary>
        /// Run by KickContact after the call is recorded, so a test can change the animator from
        /// inside the event; null means that nothing extra happens.
        /// </summary>
        public Action<Listener>? OnContact;

        /// <summary>
        /// Read while the event runs, so it gives the time the animator has reached at that event
        /// and not the time at the end of the frame.
        /// </summary>
        float Now => GetComponent<Animator>()!.GetCurrentState(0).NormalizedTime;
        /// <summary>
        /// The controllers name these private methods as strings in AddEvent, and no C# code calls
        /// them. Renaming one means changing the matching AddEvent strings as well.
        /// </summary>
        void KickContact() { Calls.Add(("KickContact", Now)); OnContact?.Invoke(this); }
        void KickEnd() => Calls.Add(("KickEnd", Now));
        void Step() => Calls.Add(("Step", Now));
        void Tagged(string text) => Calls.Add(("Tagged:" + text, Now));

        /// <summary>
        /// Writes the same targets at each IK pass. The weight of 1.5 lies above the range on
        /// purpose for the IK test, which expects to read back 1.
        /// </summary>
        protected internal override void OnAnimatorIK(int layer)
        {
            IKLayers.Add(layer);
            var a = GetComponent<Animator>()!;
            a.SetLookAtPosition(new Vector3(1, 2, 3));
            a.SetLookAtWeight(1);
            a.SetIKPosition(IKGoal.RightHand, new Vector3(4, 5, 6));
            a.SetIKPositionWeight(IKGoal.RightHand, 1.5f);
        }

        public int Count(string name) => Calls.Count(c => c.Name == name);
    }

    /// <summary>Idle loops; the trigger "Kick" plays Kick once (0.5 s, moving 2 units/s forward), which returns to Idle at its end.</summary>
    static AnimatorController TwoStates(float idleLength = 1f)
    {
        // Parameter order matters to the test that walks animator.Parameters: it expects these
        // four in this order, followed by the float that the kick's curve adds.
        var c = new AnimatorController("Player").AddTrigger("Kick").AddFloat("Speed").AddInt("Variation").AddBool("Ready");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", idleLength, loop: true);
        var kick = layer.AddState("Kick", 0.5f);
        // Over the 0.5 s clip this adds up to 1 unit along the object's own z axis, the total that
        // the root motion tests expect.
        kick.RootMotion = new Vector3(0, 0, 2);
        // Event times are normalized: 0.5 falls 0.25 s into the clip and 1 at its very end, the
        // same point at which the exit to Idle is met.
        kick.AddEvent(0.5f, "KickContact").AddEvent(1f, "KickEnd");
        // A triangle that rises from 0 to 1 at mid clip and falls back, so at normalized time t
        // below 0.5 its value is 2t; at 0.24 it is 0.48.
        kick.AddCurve("IKCurve", Curve.ThroughPoints(new(0, 0), new(0.5f, 1), new(1, 0)));
        idle.AddTransition("Kick").When("Kick", AnimatorConditionMode.If);
        // With no condition besides the exit time, the return to Idle needs no parameter.
        kick.AddTransition("Idle").ExitAt(1f);
        return c;
    }

    /// <summary>
    /// Builds one object with an animator and then a Listener, in a world whose clock advances by a
    /// fixed frame. No frame has run on return, so a test can still set parameters or add
    /// components before the first step.
    /// </summary>
    static (World world, Animator animator, Listener listener) Setup(AnimatorController controller, double frame = 0.02)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(frame) });
        // The scene objects below are created without naming a world, so this scope must be open
        // while they are built. It closes on return, which is why tests enter the world again to
        // create objects or to call Play.
        using var _ = world.Enter();
        var obj = new SceneObject("player");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        var listener = obj.AddComponent<Listener>();
        return (world, animator, listener);
    }

    /// <summary>
    /// Looks at layer 0 alone; tests with a second layer read GetCurrentState(1) themselves.
    /// </summary>
    static bool InState(Animator a, string name) => a.GetCurrentState(0).IsName(name);

    /// <summary>
    /// With 0.25 s frames the kick goes from 0 to 0.5 to 1, so both events fall exactly on a frame
    /// boundary. Counting a boundary in the frame before and the frame after would fire them twice.
    /// </summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.07)]
    [InlineData(0.25)]
    [InlineData(0.3)] // one frame passes both events of the kick
    public void A_kick_fires_each_event_once_and_returns_to_its_default_state_whatever_the_frame_length(double frame)
    {
        var (world, animator, listener) = Setup(TwoStates(), frame);
        animator.SetTrigger("Kick");
        Assert.True(world.RunUntil(() => InState(animator, "Kick"), 5));
        Assert.True(world.RunUntil(() => InState(animator, "Idle"), 40));
        // Further frames in Idle would reveal an event that fires late or a second time.
        world.RunFrames(10);

        Assert.Equal(1, listener.Count("KickContact"));
        Assert.Equal(1, listener.Count("KickEnd"));
        // The time seen must be that of the event itself. With 0.07 s frames the fourth frame ends
        // at 0.28 s, normalized 0.56, yet the listener has to read 0.5.
        Assert.Equal(0.5f, listener.Calls.Single(c => c.Name == "KickContact").Time, 5);
        Assert.Equal(["KickContact", "KickEnd"], listener.Calls.Select(c => c.Name));
        // Taking the transition clears the trigger; left set, it would start another kick from
        // Idle.
        Assert.False(animator.GetBool("Kick"));
        world.Dispose();
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(0.25)] // a frame spans two and a half loops of the clip
    public void A_looping_clip_fires_its_event_once_per_loop(double frame)
    {
        var c = new AnimatorController().AddTrigger("Unused");
        c.AddLayer("Base").AddState("Walk", 0.1f, loop: true).AddEvent(0.5f, "Step");
        var (world, _, listener) = Setup(c, frame);
        // Runs one second of clip: 50 frames of 0.02 s or 4 of 0.25 s. Rounding guards against a
        // quotient that lands just under the whole number, which the cast would cut down.
        world.RunFrames((int)Math.Round(1.0 / frame));
        // Steps at 0.05, 0.15, ... 0.95 s.
        Assert.Equal(10, listener.Count("Step"));
        world.Dispose();
    }

    /// <summary>
    /// The frame counts are 0.5 s divided by 0.02 s times the speed: 25, 12.5 rounded up to 13, and
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 25)]
    [InlineData(2f, 13)]
    [InlineData(0.5f, 50)]
    public void Root_motion_moves_the_object_along_its_own_axes_by_speed_times_time(float speed, int framesToReturn)
    {
        var (world, animator, _) = Setup(TwoStates());
        animator.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward is +x
        animator.Speed = speed;
        animator.SetTrigger("Kick");

        // The first step both takes the transition and plays a full frame of the kick, so at speed
        // 1 the object has already moved 2 * 0.02 = 0.04 units.
        world.Step();
        Assert.True(InState(animator, "Kick"));
        Assert.Equal(2 * 0.02f * speed, animator.Transform.Position.X, 4);
        // Starts at 1 because the step above was already a frame of the kick. The limit of 200
        // ends the loop if the kick does not return to Idle, and the count below then fails.
        int frames = 1;
        while (InState(animator, "Kick") && frames < 200) { world.Step(); frames++; }

        // At speed 2, twelve frames cover 0.48 s of clip and 0.96 units. The thirteenth has 0.04 s
        // to spend but just 0.02 s of kick left, so it must add 0.04 units and not 0.08.
        Assert.Equal(framesToReturn, frames);
        // The whole clip played once: 0.5 s of clip at 2 units/s, however fast it was played.
        Assert.Equal(1f, animator.Transform.Position.X, 4);
        Assert.Equal(0f, animator.Transform.Position.Z, 4);
        // Idle has no root motion, so the object has to stay where the kick left it.
        world.RunFrames(20);
        Assert.Equal(1f, animator.Transform.Position.X, 4);
        world.Dispose();
    }

    [Fact]
    public void Root_motion_is_not_applied_when_switched_off()
    {
        var (world, animator, _) = Setup(TwoStates());
        animator.ApplyRootMotion = false;
        animator.SetTrigger("Kick");
        // 0.6 s, longer than the kick, so the whole clip has played without moving the object.
        world.RunFrames(30);
        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        world.Dispose();
    }

    [Fact]
    public void A_trigger_is_used_by_one_transition_only()
    {
        var (world, animator, listener) = Setup(TwoStates());
        animator.SetTrigger("Kick");
        // A trigger is a flag and not a counter: setting it twice before a frame still gives one
        // kick. The 100 frames below last 2 s, room for a second kick to show itself.
        animator.SetTrigger("Kick");
        world.RunFrames(100);
        Assert.Equal(1, listener.Count("KickContact"));

        // Set while nothing tests it, a trigger waits for its transition.
        using (world.Enter()) animator.Play("Kick", 0, 0.6f);
        animator.SetTrigger("Kick");
        // 0.1 s is 0.2 of the clip, which brings the kick to 0.8. No transition out of Kick tests
        // the trigger, so it stays set.
        world.RunFrames(5);
        Assert.True(InState(animator, "Kick"));
        Assert.True(animator.GetBool("Kick"));
        world.RunFrames(10); // the kick ends and Idle takes the trigger at once
        Assert.False(animator.GetBool("Kick"));
        Assert.True(InState(animator, "Kick"));
        // The kick reaches its end 0.2 s after the Play, five frames before this point. The new
        // kick started by the waiting trigger is therefore at about 0.2 and has not reached its
        // contact, while the end of the replayed one is the second KickEnd.
        Assert.Equal(1, listener.Count("KickContact"));
        Assert.Equal(2, listener.Count("KickEnd"));
        world.Dispose();
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    [InlineData(AnimatorUpdateMode.Unscaled, true)]
    public void At_time_scale_zero_only_an_unscaled_animator_plays(AnimatorUpdateMode mode, bool plays)
    {
        var (world, animator, listener) = Setup(TwoStates());
        animator.UpdateMode = mode;
        world.Time.Scale = 0;
        animator.SetTrigger("Kick");
        // 30 frames are 0.6 s of unscaled time, enough for the 0.5 s kick and its return. The
        // scaled animator gets a delta of zero on each of them and stays at the start of Kick.
        world.RunFrames(30);

        // The trigger's transition is taken either way; only time is frozen.
        Assert.False(animator.GetBool("Kick"));
        Assert.Equal(plays, InState(animator, "Idle"));
        Assert.Equal(plays ? 1 : 0, listener.Count("KickEnd"));
        // The full kick moves 1 unit along z; with time frozen there is no motion at all.
        Assert.Equal(plays ? 1f : 0f, animator.Transform.Position.Z, 4);
        world.Dispose();
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var (world, animator, listener) = Setup(TwoStates());
        animator.SetTrigger("Kick");
        // One frame puts the animator into Kick, 0.02 s in, so the frames spent disabled start
        // from the middle of a clip with both events still ahead.
        world.Step();
        animator.Enabled = false;
        world.RunFrames(50);
        Assert.Empty(listener.Calls);
        Assert.True(InState(animator, "Kick"));
        animator.Enabled = true;
        // 0.48 s of the kick remain, 24 frames, so 30 are enough to finish it. The 50 disabled
        // frames, a full second, must not have been added to its time.
        world.RunFrames(30);
        Assert.Equal(1, listener.Count("KickEnd"));
        world.Dispose();
    }

    [Fact]
    public void Play_jumps_to_a_state_and_fires_an_event_at_the_time_it_starts_from()
    {
        var (world, animator, listener) = Setup(TwoStates());
        // Play takes effect at once: the state and its time can be read before any frame has run.
        // The event waits for the next step.
        using (world.Enter()) animator.Play("Kick", 0, 0.5f);
        Assert.True(InState(animator, "Kick"));
        Assert.Equal(0.5f, animator.GetCurrentState(0).NormalizedTime);
        world.Step();
        // The start time counts as part of the first frame's span, so an event placed exactly on
        // it fires, and it fires once.
        Assert.Equal(["KickContact"], listener.Calls.Select(c => c.Name));

        // An unknown state name leaves the current state as it was and logs a warning; it does not
        // throw.
        using (world.Enter()) animator.Play("Nowhere");
        Assert.True(InState(animator, "Kick"));
        Assert.True(world.Log.Contains("no state 'Nowhere'", LogLevel.Warning));
        world.Dispose();
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_pass_of_the_old_state()
    {
        var (world, animator, listener) = Setup(TwoStates(), frame: 0.3);
        // The hook runs inside the event, while the animator is still working through the frame's
        // span.
        listener.OnContact = l => l.GetComponent<Animator>()!.Play("Idle");
        // A 0.3 s frame is 0.6 of the kick's 0.5 s, so from 0.45 the contact, the end event and
        // the exit all lie within one step.
        using (world.Enter()) animator.Play("Kick", 0, 0.45f);
        world.Step(); // 0.45 to 1.05: spans both events and the exit
        Assert.Equal(["KickContact"], listener.Calls.Select(c => c.Name));
        Assert.True(InState(animator, "Idle"));
        // Idle stands at exactly zero: what was left of the frame after the event is not spent in
        // the new state.
        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
        // From 0.45 to the contact at 0.5 is 0.05 of 0.5 s, or 0.025 s, which at 2 units/s gives
        // 0.05 units.
        Assert.Equal(0.05f, animator.Transform.Position.Z, 4); // root motion up to the contact only
        world.Dispose();
    }

    [Fact]
    public void An_exit_time_below_one_on_a_loop_is_met_only_where_it_is_crossed()
    {
        var c = new AnimatorController().AddBool("Ready");
        var layer = c.AddLayer("Base");
        // Exit time and condition must hold together. On a loop the exit point comes round once
        // per cycle, here at 0.5 s, 1.5 s and so on.
        layer.AddState("Wait", 1f, loop: true).AddTransition("Go").ExitAt(0.5f).When("Ready", AnimatorConditionMode.If);
        layer.AddState("Go", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        world.RunFrames(35); // 0.7 s: the crossing at 0.5 found Ready false
        animator.SetBool("Ready", true);
        world.RunFrames(35); // 1.4 s
        // Ready has been true since 0.7 s, but 0.5 has not been crossed again, so the state must
        // still be Wait.
        Assert.True(InState(animator, "Wait"));
        world.RunFrames(6);  // 1.52 s
        Assert.True(InState(animator, "Go"));
        // The exit is met at 1.5 s, inside the last frame, and the 0.02 s left over is played in
        // Go. This differs from a Play made inside an event, which ends the frame's pass.
        Assert.Equal(0.02f, animator.GetCurrentState(0).NormalizedTime, 3);
        world.Dispose();
    }

    /// <summary>
    /// The rows where value equals threshold show that Greater is strict; for Bool the threshold
    /// plays no part and a value other than 0 stands for true.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterKind.Float, AnimatorConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterKind.Float, AnimatorConditionMode.Greater, 0.1f, 0.2f, true)]
    [InlineData(AnimatorParameterKind.Float, AnimatorConditionMode.Less, -0.05f, -0.1f, true)]
    [InlineData(AnimatorParameterKind.Float, AnimatorConditionMode.Less, -0.05f, 0f, false)]
    [InlineData(AnimatorParameterKind.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterKind.Int, AnimatorConditionMode.Equals, 2f, 1f, false)]
    [InlineData(AnimatorParameterKind.Int, AnimatorConditionMode.NotEquals, -1f, 0f, true)]
    [InlineData(AnimatorParameterKind.Int, AnimatorConditionMode.NotEquals, -1f, -1f, false)]
    [InlineData(AnimatorParameterKind.Int, AnimatorConditionMode.Greater, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterKind.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterKind.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_compare_their_parameter(AnimatorParameterKind kind, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var c = new AnimatorController();
        // The parameter must be declared with the kind under test, since setters refuse a
        // parameter of another kind. The discard is there because a switch expression cannot stand
        // as a statement.
        _ = kind switch
        {
            AnimatorParameterKind.Float => c.AddFloat("P"),
            AnimatorParameterKind.Int => c.AddInt("P"),
            _ => c.AddBool("P"),
        };
        var layer = c.AddLayer("Base");
        layer.AddState("A", 1f, loop: true).AddTransition("B").When("P", mode, threshold);
        // B has no way out, so a transition once taken is still visible after the step.
        layer.AddState("B", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        switch (kind)
        {
            case AnimatorParameterKind.Float: animator.SetFloat("P", value); break;
            // Goes through the id overload while the other two kinds use names, so both ways of
            // addressing a parameter are covered.
            case AnimatorParameterKind.Int: animator.SetInteger(Animator.NameToId("P"), (int)value); break;
            default: animator.SetBool("P", value != 0); break;
        }
        world.Step();
        Assert.Equal(taken, InState(animator, "B"));
        world.Dispose();
    }

    // A float written every frame that stays on one side of every threshold its conditions compare it with changes no
    // transition, and is not looked at again; the frame it crosses one, the transition is taken.
    [Theory]
    [InlineData("0.1 0.2 0.3 0.4 0.5 0.6 0.7", 5)]
    [InlineData("-0.1 -0.3 -0.49 -0.5 -0.51", 4)]
    [InlineData("0.3 NaN 0.4 0.51", 3)]
    [InlineData("0.2 0.49 -0.49 0.2 0", -1)]
    [InlineData("0.9", 0)]
    public void A_float_written_every_frame_is_seen_the_frame_it_crosses_a_threshold(string values, int takenAt)
    {
        var c = new AnimatorController().AddFloat("F");
        var layer = c.AddLayer("Base");
        var wait = layer.AddState("Wait", 1f, loop: true);
        wait.AddTransition("Up").When("F", AnimatorConditionMode.Greater, 0.5f);
        wait.AddTransition("Down").When("F", AnimatorConditionMode.Less, -0.5f);
        layer.AddState("Up", 1f, loop: true);
        layer.AddState("Down", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        // Lets the animator settle with F at 0 before the writes begin, so the first value has to
        // be noticed after frames in which nothing happened.
        world.RunFrames(10);
        var written = values.Split(' ');
        int taken = -1;
        for (int i = 0; i < written.Length && taken < 0; i++)
        {
            // The invariant culture keeps the decimal point valid on machines whose own culture
            // uses a comma.
            animator.SetFloat("F", float.Parse(written[i], System.Globalization.CultureInfo.InvariantCulture));
            world.Step();
            // Records the first frame outside Wait and ends the loop through its condition, since
            // Up and Down have no way back.
            if (!InState(animator, "Wait")) taken = i;
        }
        Assert.Equal(takenAt, taken);
        world.Dispose();
    }

    // A frame in which nothing can happen is skipped over cheaply: each of these changes, made after a long quiet
    // spell, must still be seen at the very next frame.
    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("bool")]
    [InlineData("trigger")]
    [InlineData("reset")]
    public void A_parameter_changed_after_a_quiet_spell_is_seen_at_the_next_frame(string change)
    {
        // Hold starts true so that its IfNot condition fails during the quiet spell; the "reset"
        // case clears it. The other parameters start at values that fail their own conditions.
        var c = new AnimatorController().AddFloat("F").AddInt("N").AddBool("B").AddBool("Hold", true).AddTrigger("T");
        var layer = c.AddLayer("Base");
        var wait = layer.AddState("Wait", 1f, loop: true);
        // Five transitions lead to the same state, one per parameter, so any single change is
        // enough and the case under test is the sole cause.
        wait.AddTransition("Go").When("F", AnimatorConditionMode.Greater, 0.5f);
        wait.AddTransition("Go").When("N", AnimatorConditionMode.Equals, 3);
        wait.AddTransition("Go").When("B", AnimatorConditionMode.If);
        wait.AddTransition("Go").When("T", AnimatorConditionMode.If);
        wait.AddTransition("Go").When("Hold", AnimatorConditionMode.IfNot);
        layer.AddState("Go", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        world.RunFrames(120);
        Assert.True(InState(animator, "Wait"));
        switch (change)
        {
            case "float": animator.SetFloat("F", 0.6f); break;
            case "int": animator.SetInteger("N", 3); break;
            case "bool": animator.SetBool("B", true); break;
            case "trigger": animator.SetTrigger("T"); break;
            default: animator.SetBool("Hold", false); break;
        }
        world.Step();
        Assert.True(InState(animator, "Go"));
        // The transition is taken at the start of the frame and Go receives all of it: 0.02 s of a
        // 1 s clip.
        Assert.Equal(0.02f, animator.GetCurrentState(0).NormalizedTime, 4);
        world.Dispose();
    }

    [Fact]
    public void An_exit_passed_while_its_condition_failed_is_taken_as_soon_as_it_holds()
    {
        var c = new AnimatorController().AddBool("Ready");
        var layer = c.AddLayer("Base");
        // Once does not loop, so after its end the exit time stays met and the condition alone is
        // awaited. On a loop the same exit would have to be crossed again.
        layer.AddState("Once", 0.5f).AddTransition("Next").ExitAt(1f).When("Ready", AnimatorConditionMode.If);
        layer.AddState("Next", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        world.RunFrames(60); // the end at 0.5 s came with Ready false: the clip holds its last pose
        Assert.True(InState(animator, "Once"));
        animator.SetBool("Ready", true);
        world.Step();
        Assert.True(InState(animator, "Next"));
        // Next begins with this frame and gets its 0.02 s; the 0.7 s spent waiting at the end of
        // Once is not handed on.
        Assert.Equal(0.02f, animator.GetCurrentState(0).NormalizedTime, 4);
        world.Dispose();
    }

    [Fact]
    public void A_condition_on_a_curve_driven_float_follows_the_curve()
    {
        // Declares the float explicitly so that a condition can name it; the kick's curve then
        // drives this same parameter.
        var c = TwoStates().AddFloat("IKCurve");
        c.Layers[0].States.First(s => s.Name == "Kick").AddTransition("Dodge").When("IKCurve", AnimatorConditionMode.Greater, 0.9f);
        c.Layers[0].AddState("Dodge", 1f, loop: true);
        var (world, animator, _) = Setup(c);
        animator.SetTrigger("Kick");
        var seen = new List<float>();
        // Each value is read before the step that may act on it, so the last entry is the one the
        // transition was taken on. The count limit ends the loop if Dodge is not reached.
        while (!InState(animator, "Dodge") && seen.Count < 30)
        {
            seen.Add(animator.GetFloat("IKCurve"));
            world.Step();
        }
        // Taken at the first frame that starts with the curve, as the last update left it, above the threshold.
        Assert.True(seen[^1] > 0.9f);
        Assert.All(seen[..^1], v => Assert.True(v <= 0.9f));
        // The curve climbs 0.08 per frame (0.04 of the clip at slope 2), so many readings must
        // come before 0.9. A short list would mean the transition was taken too early.
        Assert.True(seen.Count > 3);
        world.Dispose();
    }

    [Fact]
    public void A_trigger_taken_by_one_layer_is_gone_for_the_next()
    {
        var c = new AnimatorController().AddTrigger("T");
        // Two layers with identical states compete for one trigger, and the one added first is
        // evaluated first.
        foreach (var name in new[] { "First", "Second" })
        {
            var layer = c.AddLayer(name);
            layer.AddState("Wait", 1f, loop: true).AddTransition("Go").When("T", AnimatorConditionMode.If);
            layer.AddState("Go", 1f, loop: true);
        }
        var (world, animator, _) = Setup(c);
        world.RunFrames(30);
        animator.SetTrigger("T");
        world.RunFrames(30);
        Assert.Equal("Go", animator.GetCurrentState(0).Name);
        Assert.Equal("Wait", animator.GetCurrentState(1).Name);
        // The first layer is now in Go, where nothing tests T, so the second trigger passes it by
        // and reaches the second layer.
        animator.SetTrigger("T");
        world.Step();
        Assert.Equal("Go", animator.GetCurrentState(1).Name);
        world.Dispose();
    }

    /// <summary>Takes the IK pass, so the animator of its object never rests.</summary>
    sealed class IKTaker : Component
    {
        public int Calls;
        protected internal override void OnAnimatorIK(int layer) => Calls++;
    }

    /// <summary>At each loop of its clip compares the two animators, and now and then changes a parameter of both.</summary>
    sealed class Prober : Component
    {
        /// <summary>
        /// Both must be set before the first Probe runs, as must Random; the test does so while it
        /// builds the scene.
        /// </summary>
        public Animator? Resting, Reference;
        public GameRandom? Random;
        public int Probes;
        public readonly List<string> Differences = [];

        /// <summary>
        /// The R format writes a float so that it parses back to the same value, so two strings
        /// match when the times do. Reading the state also makes a resting animator catch up, in
        /// the middle of a pass.
        /// </summary>
        static string Shown(Animator a) => $"{a.GetCurrentState(0).Name} {a.GetCurrentState(0).NormalizedTime:R} {a.GetCurrentState(1).Name} {a.GetCurrentState(1).NormalizedTime:R}";

        void Probe()
        {
            Probes++;
            // An event's failure is only logged: what differs is kept for the test to see.
            var (x, y) = (Shown(Resting!), Shown(Reference!));
            if (x != y) Differences.Add($"{x} / {y}");
            // About one probe in six goes on to change F. The value is 0 or 0.75, on either side
            // of the 0.5 that the Body transitions compare with.
            if (Random!.Range(0, 6) != 0) return;
            float f = Random.Range(0, 2) * 0.75f;
            // Both animators are written in the same event, so any later difference comes from the
            // resting and not from the input.
            Resting!.SetFloat("F", f);
            Reference!.SetFloat("F", f);
        }
    }

    /// <summary>
    /// Compares state names and times on layers 0 and 1, so both controllers need two layers. The
    /// exact times are compared as bits: a catch-up that sums the frames in another order could
    /// differ in the last digit and would fail here. The second argument is the reference.
    /// </summary>
    static void Same(Animator a, Animator b)
    {
        for (int layer = 0; layer < 2; layer++)
        {
            var (x, y) = (a.GetCurrentState(layer), b.GetCurrentState(layer));
            Assert.Equal((x.Name, x.NormalizedTime), (y.Name, y.NormalizedTime));
            Assert.Equal(BitConverter.DoubleToInt64Bits(b.ExactTime(layer)), BitConverter.DoubleToInt64Bits(a.ExactTime(layer)));
        }
    }

    // A resting animator (one with nothing to do but let time pass) is skipped by the frame's pass and catches up when
    // read or changed: it must read exactly as one that never rests, whenever and from wherever it is read.
    [Fact]
    public void A_resting_animator_reads_and_plays_exactly_as_one_that_is_evaluated_every_frame()
    {
        var c = new AnimatorController().AddFloat("F").AddBool("B").AddTrigger("T");
        var body = c.AddLayer("Body");
        body.AddState("Wait", 1f, loop: true).AddTransition("Go").When("F", AnimatorConditionMode.Greater, 0.5f);
        body.AddState("Go", 0.7f, loop: true).AddTransition("Wait").When("F", AnimatorConditionMode.Less, 0.5f);
        // No component on these objects has a method called Missing, so the event has no effect
        // beyond its report; it gives the state something to do while it plays.
        body.AddState("Once", 0.5f).AddEvent(0.5f, "Missing", 1).AddTransition("Wait").ExitAt(1f);
        body.AddAnyStateTransition("Once").When("T", AnimatorConditionMode.If);
        var hands = c.AddLayer("Hands");
        hands.AddState("Free", 0.3f, loop: true).AddTransition("Held").When("B", AnimatorConditionMode.If);
        hands.AddState("Held", 0.9f, loop: true).AddTransition("Free").When("B", AnimatorConditionMode.IfNot);
        var probe = new AnimatorController("Probe");
        // A 0.13 s loop is 6.5 frames of 0.02 s, so the probes come at changing points within a
        // frame.
        probe.AddLayer("Base").AddState("Tick", 0.13f, loop: true).AddEvent(0.5f, "Probe");

        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        // A fixed seed repeats the same run each time. The frame loop and both probers draw from
        // this one generator, so adding or moving a draw changes everything that follows.
        var random = new GameRandom(5);
        Animator resting, reference, still, stillReference;
        IKTaker stillTaker, lateTaker = null!;
        int takerCallsBefore = 0;
        var probers = new Prober[2];
        using (world.Enter())
        {
            // One prober before the pair in the pass and one after it.
            probers[0] = Probing("before");
            resting = new SceneObject("resting").AddComponent<Animator>();
            var referenceObject = new SceneObject("reference");
            reference = referenceObject.AddComponent<Animator>();
            referenceObject.AddComponent<IKTaker>();
            probers[1] = Probing("after");
            // A pair left alone rests for longer than the pass keeps deltas.
            still = new SceneObject("still").AddComponent<Animator>();
            var stillObject = new SceneObject("still reference");
            stillReference = stillObject.AddComponent<Animator>();
            stillTaker = stillObject.AddComponent<IKTaker>();
            // One controller serves all four animators, whose states, times and parameters are
            // still their own.
            resting.Controller = reference.Controller = still.Controller = stillReference.Controller = c;
            foreach (var p in probers)
            {
                p.Resting = resting;
                p.Reference = reference;
                p.Random = random;
            }
        }
        Prober Probing(string name)
        {
            var obj = new SceneObject(name);
            obj.AddComponent<Animator>().Controller = probe;
            return obj.AddComponent<Prober>();
        }
        int rested = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            // 8 of the 120 outcomes act, about one frame in fifteen, which leaves quiet stretches
            // long enough for animators to rest. Apart from the world's time scale, each change
            // goes to both animators of the first pair in the same frame.
            switch (random.Range(0, 120))
            {
                case 0: world.Time.Scale = random.Range(0, 3) * 0.5f; break;
                case 1: { float v = random.Range(0, 4) * 0.75f; resting.Speed = reference.Speed = v; break; }
                case 2: { var m = (AnimatorUpdateMode)random.Range(0, 2); resting.UpdateMode = reference.UpdateMode = m; break; }
                case 3: { bool on = random.Range(0, 4) != 0; resting.Enabled = reference.Enabled = on; break; }
                case 4: resting.SetTrigger("T"); reference.SetTrigger("T"); break;
                case 5: { bool b = random.Range(0, 2) == 1; resting.SetBool("B", b); reference.SetBool("B", b); break; }
                case 6: using (world.Enter()) { resting.Play("Go", 0, 0.25f); reference.Play("Go", 0, 0.25f); } break;
                // Comparing now and then, and not every frame, matters: reading makes the resting
                // animator catch up, and constant reading would hide faults in long rests.
                case 7: Same(resting, reference); Same(still, stillReference); break;
            }
            if (frame == 2000)
            {
                // A component that takes the IK pass ends the rest of an animator whose object it joins.
                using (world.Enter()) lateTaker = still.SceneObject.AddComponent<IKTaker>();
                // Taken before the frame is stepped, so both takers are counted from the same
                // point.
                takerCallsBefore = stillTaker.Calls;
            }
            world.Step();
            if (world.Animation.RestingCount > 0) rested++;
        }
        Same(resting, reference);
        Same(still, stillReference);
        // Equal counts show that the woken animator ran its IK pass as often as the reference,
        // with no frame missed or doubled.
        Assert.Equal(stillTaker.Calls - takerCallsBefore, lateTaker.Calls);
        Assert.True(lateTaker.Calls > 500);
        // Guards the test itself: if animators hardly ever rested or probes hardly ever ran, the
        // comparisons above would pass without proving anything.
        Assert.True(rested > 1000);
        Assert.True(probers[0].Probes > 100 && probers[1].Probes > 100);
        Assert.Empty(probers[0].Differences);
        Assert.Empty(probers[1].Differences);
        world.Dispose();
    }

    /// <summary>Adds an IK taker to <see cref="Target"/>'s object, once, noting the calls <see cref="Reference"/> had by then.</summary>
    sealed class TakerAdder : Component
    {
        public SceneObject? Target;
        public IKTaker? Reference, Added;
        public int ReferenceCalls;

        /// <summary>
        /// Named by the Tick controller's event and also called directly in the "between frames"
        /// case. The early return keeps a repeated call from adding a second taker.
        /// </summary>
        public void AddTaker()
        {
            if (Added is not null) return;
            Added = Target!.AddComponent<IKTaker>();
            // Noted at the moment of joining. If the reference has already had its IK calls for
            // this frame they are left out, so what remains is what the new taker should receive
            // too.
            ReferenceCalls = Reference!.Calls;
        }
    }

    /// <summary>
    /// A controller that lets an animator rest: two looping layers without events, curves or root
    /// motion, and one transition on F, which fails while F is at its default. Two layers are
    /// needed by Same.
    /// </summary>
    static AnimatorController Resting()
    {
        var c = new AnimatorController().AddFloat("F");
        c.AddLayer("Body").AddState("Wait", 0.7f, loop: true).AddTransition("Go").When("F", AnimatorConditionMode.Greater, 0.5f);
        c.Layers[0].AddState("Go", 0.3f, loop: true);
        c.AddLayer("Hands").AddState("Free", 0.3f, loop: true);
        return c;
    }

    // An IK receiver joining a resting animator's object brings it back into the pass: it must play that frame once,
    // whether it joins between frames or from an event of an animator before or after it in the pass.
    [Theory]
    [InlineData("between frames")]
    [InlineData("from an event before it")]
    [InlineData("from an event after it")]
    public void A_resting_animator_woken_by_an_IK_receiver_plays_each_frame_once(string when)
    {
        var tick = new AnimatorController("Tick");
        tick.AddLayer("Base").AddState("Tick", 0.5f).AddEvent(0.5f, "AddTaker");
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        Animator resting, reference, ticker = null!;
        TakerAdder adder;
        using (world.Enter())
        {
            // The order of creation sets the order in the pass, so the ticker is made before or
            // after the pair depending on the case. In the third case it stays null and the
            // adder's object has no animator.
            if (when == "from an event before it") ticker = new SceneObject("adder").AddComponent<Animator>();
            resting = new SceneObject("resting").AddComponent<Animator>();
            var referenceObject = new SceneObject("reference");
            reference = referenceObject.AddComponent<Animator>();
            if (when == "from an event after it") ticker = new SceneObject("adder").AddComponent<Animator>();
            adder = (ticker?.SceneObject ?? new SceneObject("adder")).AddComponent<TakerAdder>();
            adder.Target = resting.SceneObject;
            adder.Reference = referenceObject.AddComponent<IKTaker>();
            resting.Controller = reference.Controller = Resting();
            if (ticker is not null) ticker.Controller = tick;
        }
        world.RunFrames(5);
        // After 0.1 s just the plain animator rests: the reference has an IK receiver and the
        // ticker still has its event ahead at 0.25 s.
        Assert.Equal(1, world.Animation.RestingCount);
        if (ticker is null) using (world.Enter()) adder.AddTaker();
        // Carries the ticker from 0.1 s to 0.5 s, past its event, and leaves frames afterwards in
        // which a missed or doubled frame would show.
        world.RunFrames(20);
        Assert.NotNull(adder.Added);
        Same(resting, reference);
        Assert.Equal(adder.Reference!.Calls - adder.ReferenceCalls, adder.Added.Calls);
        world.Dispose();
    }

    [Fact]
    public void Writing_the_speed_an_animator_has_leaves_it_resting_and_a_new_speed_wakes_it()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        Animator animator;
        using (world.Enter())
        {
            animator = new SceneObject("resting").AddComponent<Animator>();
            animator.Controller = Resting();
            animator.Speed = 1.5f;
        }
        world.RunFrames(5);
        Assert.Equal(1, world.Animation.RestingCount);
        // Equal speeds change nothing in how time passes, so the setter must not wake the
        // animator. The count is read without a step, as waking has to show at once.
        using (world.Enter()) animator.Speed = 1.5f;
        Assert.Equal(1, world.Animation.RestingCount);
        using (world.Enter()) animator.Speed = 2f;
        Assert.Equal(0, world.Animation.RestingCount);
        world.Dispose();
    }

    // The pass keeps a long rest's frames as runs of equal deltas; a rest whose deltas change every frame fills the
    // runs, and then every resting animator is brought up to date. Either way the times read as if played frame by frame.
    [Theory]
    [InlineData("steady", AnimatorUpdateMode.Normal)]
    [InlineData("a new scale every frame", AnimatorUpdateMode.Normal)]
    [InlineData("a new scale every frame", AnimatorUpdateMode.Unscaled)]
    [InlineData("a new scale now and then", AnimatorUpdateMode.Normal)]
    public void A_long_rest_reads_as_the_frames_played_one_by_one(string scales, AnimatorUpdateMode mode)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        Animator resting, reference;
        using (world.Enter())
        {
            resting = new SceneObject("resting").AddComponent<Animator>();
            var referenceObject = new SceneObject("reference");
            reference = referenceObject.AddComponent<Animator>();
            referenceObject.AddComponent<IKTaker>();
            resting.Controller = reference.Controller = Resting();
            resting.UpdateMode = reference.UpdateMode = mode;
            resting.Speed = reference.Speed = 1.3f;
        }
        for (int frame = 0; frame < 3000; frame++)
        {
            world.Time.Scale = scales switch
            {
                "steady" => 1,
                "a new scale every frame" => 0.25f + frame % 7 * 0.375f,
                _ => frame / 200 % 2 == 0 ? 1 : 0.5f,
            };
            world.Step();
            // Checked after each step, so bringing the animator up to date, whether by the pass or
            // by the comparison at frame 1700, must not leave it awake.
            Assert.Equal(1, world.Animation.RestingCount);
            if (frame == 1700) Same(resting, reference);
        }
        Same(resting, reference);
        // Woken, it goes on from where the rest left it.
        resting.SetFloat("F", 1);
        reference.SetFloat("F", 1);
        world.RunFrames(10);
        Same(resting, reference);
        world.Dispose();
    }

    // The pass walks only the animators that play: with many animators, some resting, some woken, some destroyed
    // (their places given up), every one still plays each frame exactly once.
    [Fact]
    public void Among_many_animators_each_resting_one_keeps_pace_with_its_twin_that_never_rests()
    {
        var c = new AnimatorController().AddTrigger("T");
        var layer = c.AddLayer("Base");
        layer.AddState("Wait", 0.9f, loop: true).AddTransition("Once").When("T", AnimatorConditionMode.If);
        layer.AddState("Once", 0.3f).AddTransition("Wait").ExitAt(1f);
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        var random = new GameRandom(11);
        var pairs = new List<(Animator Resting, Animator Reference)>();
        using (world.Enter())
        {
            // The resting ones first: then whole words of the pass's bits rest at once.
            var resting = new Animator[90];
            for (int i = 0; i < resting.Length; i++) resting[i] = new SceneObject("resting " + i).AddComponent<Animator>();
            for (int i = 0; i < resting.Length; i++)
            {
                var referenceObject = new SceneObject("reference " + i);
                var reference = referenceObject.AddComponent<Animator>();
                referenceObject.AddComponent<IKTaker>();
                resting[i].Controller = reference.Controller = c;
                pairs.Add((resting[i], reference));
            }
        }
        // Counts the frames in which the whole resting group rests and those in which at least one
        // is awake, since both situations have to occur for the test to mean anything.
        int allResting = 0, someAwake = 0;
        for (int frame = 0; frame < 1500; frame++)
        {
            // A trigger about every twelve frames sends one pair through Once, which lasts 15
            // frames, so a few animators are awake at most times and now and then none is.
            if (random.Range(0, 12) == 0)
            {
                var (a, b) = pairs[random.Range(0, pairs.Count)];
                a.SetTrigger("T");
                b.SetTrigger("T");
            }
            // At frames 150, 450, 750, 1050 and 1350 six pairs are destroyed, 30 of the 90 in all.
            if (frame % 300 == 150)
                using (world.Enter())
                    for (int k = 0; k < 6; k++)
                    {
                        int i = random.Range(0, pairs.Count);
                        Component.Destroy(pairs[i].Resting.SceneObject);
                        Component.Destroy(pairs[i].Reference.SceneObject);
                        // Dropping the pair keeps pairs.Count equal to the number of animators
                        // that can rest, which the count below relies on.
                        pairs.RemoveAt(i);
                    }
            world.Step();
            if (world.Animation.RestingCount == pairs.Count) allResting++;
            else someAwake++;
        }
        // The destroyed animators must have left the pass: 60 pairs remain, so 120 animators.
        Assert.Equal(2 * pairs.Count, world.Animation.Count);
        Assert.True(allResting > 100 && someAwake > 100, $"{allResting} frames all resting, {someAwake} not");
        foreach (var (a, b) in pairs)
        {
            // Compared here and not through Same, which also reads a second layer that this
            // controller does not have.
            var (x, y) = (a.GetCurrentState(0), b.GetCurrentState(0));
            Assert.Equal((y.Name, y.NormalizedTime), (x.Name, x.NormalizedTime));
            Assert.Equal(BitConverter.DoubleToInt64Bits(b.ExactTime(0)), BitConverter.DoubleToInt64Bits(a.ExactTime(0)));
        }
        world.Dispose();
    }

    [Fact]
    public void An_any_state_transition_interrupts_and_does_not_restart_its_own_state()
    {
        var c = TwoStates().AddBool("Dead");
        c.Layers[0].AddState("Death", 2f);
        // Dead stays true for the rest of the test, so the condition holds on every frame after
        // Death has been entered.
        c.Layers[0].AddAnyStateTransition("Death").When("Dead", AnimatorConditionMode.If);
        var (world, animator, listener) = Setup(c);
        animator.SetTrigger("Kick");
        // 0.1 s into the kick, before its contact at 0.25 s, so the interruption has to leave the
        // listener without any call.
        world.RunFrames(5);
        animator.SetBool("Dead", true);
        world.RunFrames(30);
        Assert.True(InState(animator, "Death"));
        Assert.Equal(0.6f, animator.GetCurrentState(0).NormalizedTime * 2f, 3); // not re-entered every frame
        Assert.Empty(listener.Calls);
        world.Dispose();
    }

    [Fact]
    public void A_state_curve_drives_the_float_of_its_name()
    {
        var (world, animator, _) = Setup(TwoStates());
        Assert.Equal(0f, animator.GetFloat("IKCurve"));
        animator.SetTrigger("Kick");
        world.RunFrames(6);  // 0.12 s into the kick: normalized 0.24
        Assert.Equal(0.48f, animator.GetFloat("IKCurve"), 3);
        world.RunFrames(7);  // 0.26 s: just past the peak
        // 13 frames are 0.26 s, normalized 0.52; on the falling side the curve gives 2 * (1 -
        // 0.52) = 0.96.
        Assert.Equal(0.96f, animator.GetFloat("IKCurve"), 3);
        world.RunFrames(20); // back in Idle, which has no such curve
        Assert.Equal(0f, animator.GetFloat("IKCurve"));
        // TwoStates does not declare this float: the curve alone makes the animator have it.
        Assert.Contains(animator.Parameters, p => p.Name == "IKCurve" && p.Kind == AnimatorParameterKind.Float);
        world.Dispose();
    }

    [Fact]
    public void The_IK_pass_runs_after_the_update_for_each_layer_that_asks_for_it()
    {
        var c = TwoStates();
        var upper = c.AddLayer("Upper");
        // Without this the upper layer would ask for the pass too, and the listener would also
        // record layer 1.
        upper.IKPass = false;
        upper.AddState("Still", 1f, loop: true);
        var (world, animator, listener) = Setup(c);
        world.RunFrames(3);
        Assert.Equal([0, 0, 0], listener.IKLayers);
        // The listener asked for a position weight of 1.5 and the state holds 1, so weights are
        // clamped. The rotation was not set and keeps its identity value and zero weight.
        Assert.Equal(new IKGoalState(new Vector3(4, 5, 6), 1f, Quaternion.Identity, 0f), animator.GetIK(IKGoal.RightHand));
        Assert.Equal(new Vector3(1, 2, 3), animator.LookAtPosition);
        Assert.Equal(1f, animator.LookAtWeight);
        Assert.Equal(0f, animator.GetIK(IKGoal.LeftHand).PositionWeight);
        world.Dispose();
    }

    [Fact]
    public void Events_pass_their_argument_and_go_only_to_game_components()
    {
        var c = new AnimatorController();
        // An event at time 0 belongs to the first frame of the state, so "left" must arrive
        // although nothing is crossed to reach it.
        c.AddLayer("Base").AddState("Idle", 1f, loop: true).AddEvent(0f, "Tagged", "left").AddEvent(0.1f, "Play");
        var (world, animator, listener) = Setup(c);
        AudioSource source;
        using (world.Enter())
        {
            source = animator.SceneObject.AddComponent<AudioSource>();
            source.Clip = new AudioClip("beep", 1);
        }
        world.RunFrames(10);
        Assert.Equal(["Tagged:left"], listener.Calls.Select(x => x.Name));
        // "Play" is a method of the engine's audio source, which events do not reach; the game has none, so it is reported once.
        Assert.False(source.IsPlaying);
        world.RunFrames(60);
        // 70 frames are 1.4 s, so the loop has met the Play event at 0.1 s and again at 1.1 s, yet
        // one log entry is expected.
        Assert.Single(world.Log.Entries, e => e.Text.Contains("event 'Play'"));
        world.Dispose();
    }

    /// <summary>Event methods of every shape an event may call, each recording how it was called.</summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Calls = [];
        void Whole(int n) => Calls.Add("Whole:" + n);
        void Fraction(float f) => Calls.Add("Fraction:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        void Text(string s) => Calls.Add("Text:" + s);
        void Anything(object? o) => Calls.Add("Anything:" + (o ?? "null"));
        /// <summary>
        /// Two overloads under one name: an int argument picks this one, while null or a string
        /// that does not fit falls back to the one without parameters.
        /// </summary>
        void Mixed(int n) => Calls.Add("Mixed:" + n);
        void Mixed() => Calls.Add("Mixed");
        bool Answer() { Calls.Add("Answer"); return true; }
        /// <summary>
        /// A routine: its first part runs at the event and the rest when the world resumes it, on a
        /// later frame.
        /// </summary>
        System.Collections.IEnumerator Later() { Calls.Add("Later"); yield return null; Calls.Add("Later resumed"); }
        void Fails() => throw new InvalidOperationException("event failed");
    }

    [Theory]
    [InlineData("Whole", 7, "Whole:7")]
    [InlineData("Fraction", 0.5f, "Fraction:0.5")]
    [InlineData("Text", "hi", "Text:hi")]
    [InlineData("Anything", null, "Anything:null")]
    [InlineData("Anything", 3, "Anything:3")]
    [InlineData("Mixed", 4, "Mixed:4")]
    [InlineData("Mixed", "no fit", "Mixed")]
    [InlineData("Mixed", null, "Mixed")]
    [InlineData("Answer", null, "Answer")]
    [InlineData("Later", null, "Later")]
    public void An_event_calls_the_method_that_fits_its_argument(string function, object? argument, string expected)
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Idle", 1f).AddEvent(0.1f, function, argument);
        var (world, animator, _) = Setup(c);
        Receiver receiver;
        using (world.Enter()) receiver = animator.SceneObject.AddComponent<Receiver>();
        world.RunFrames(10);
        // The routine's second part is filtered out because this test asks which method was
        // called, not how a routine goes on.
        Assert.Equal([expected], receiver.Calls.Where(x => x != "Later resumed"));
        Assert.Equal(0, world.Log.WarningCount);
        world.Dispose();
    }

    /// <summary>Plays its animator on from inside an event, then destroys it at once, still inside that event.</summary>
    sealed class Nester : Component
    {
        public readonly List<string> Calls = [];
        void Outer()
        {
            Calls.Add("Outer");
            // The outer event fires at 0.5, so moving on by 0.15 of the 1 s clip crosses Inner at
            // 0.6 before this method returns.
            GetComponent<Animator>()!.Evaluate(0.15f); // fires Inner, inside this event
            DestroyImmediate(GetComponent<Animator>());
            // An animator of another object plays its first event now, on the spare arrays of the same sizes.
            Other!.Evaluate(0.55f);
        }
        void Inner() => Calls.Add("Inner");
        public Animator? Other;
    }

    /// <summary>
    /// Has the same event methods as Nester but does nothing beyond recording, so its list shows
    /// who was reached and in what order.
    /// </summary>
    sealed class OuterToo : Component
    {
        public readonly List<string> Calls = [];
        void Outer() => Calls.Add("Outer");
        void Inner() => Calls.Add("Inner");
    }

    [Fact]
    public void An_event_dispatched_inside_another_keeps_the_outer_ones_receivers_until_its_calls_are_over()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Idle", 1f).AddEvent(0.5f, "Outer").AddEvent(0.6f, "Inner");
        var (world, animator, _) = Setup(c);
        Nester nester;
        OuterToo after, elsewhere, elsewhereToo;
        using (world.Enter())
        {
            nester = animator.SceneObject.AddComponent<Nester>();
            // Added after the Nester, so when Nester.Outer runs this component is still waiting
            // for its own Outer call.
            after = animator.SceneObject.AddComponent<OuterToo>();
            var other = new SceneObject("other");
            var otherAnimator = other.AddComponent<Animator>();
            elsewhere = other.AddComponent<OuterToo>();
            elsewhereToo = other.AddComponent<OuterToo>();
            otherAnimator.Controller = c;
            nester.Other = otherAnimator;
        }
        using (world.Enter())
        {
            animator.Evaluate(0.1f);
            // Brings the time to 0.55, past Outer but short of Inner. Inner therefore fires just
            // through the nested Evaluate.
            animator.Evaluate(0.45f);
        }
        // The inner event reached both; the outer one, after the animator went, still reached the component after it.
        Assert.Equal(["Outer", "Inner"], nester.Calls);
        // Inner comes first because the nested event was sent to all receivers before the outer
        // one reached this component.
        Assert.Equal(["Inner", "Outer"], after.Calls);
        Assert.Equal(["Outer"], elsewhere.Calls);
        Assert.Equal(["Outer"], elsewhereToo.Calls);
        Assert.Equal(0, world.Log.ErrorCount);
        world.Dispose();
    }

    [Fact]
    public void Events_fire_by_time_and_those_at_one_time_in_the_order_they_were_authored()
    {
        var c = new AnimatorController();
        // Authored out of time order on purpose: sorting by time must keep c before d and a before
        // b, which an unstable sort would not promise.
        c.AddLayer("Base").AddState("Idle", 1f)
            .AddEvent(0.3f, "Text", "c").AddEvent(0.1f, "Text", "a").AddEvent(0.3f, "Text", "d").AddEvent(0.1f, "Text", "b");
        var (world, animator, _) = Setup(c);
        Receiver receiver;
        using (world.Enter()) receiver = animator.SceneObject.AddComponent<Receiver>();
        world.RunFrames(40);
        Assert.Equal(["Text:a", "Text:b", "Text:c", "Text:d"], receiver.Calls);
        world.Dispose();
    }

    [Fact]
    public void A_routine_event_runs_on_and_a_failing_event_is_logged_without_stopping_the_others()
    {
        var c = new AnimatorController();
        // Both events share one time and Fails comes first, so Later is reached only if the
        // exception does not end the dispatch.
        c.AddLayer("Base").AddState("Idle", 1f).AddEvent(0.1f, "Fails").AddEvent(0.1f, "Later");
        var (world, animator, _) = Setup(c);
        Receiver receiver;
        using (world.Enter()) receiver = animator.SceneObject.AddComponent<Receiver>();
        world.RunFrames(20);
        Assert.Equal(["Later", "Later resumed"], receiver.Calls);
        // The failure must be logged once, with the component and method name as well as the
        // exception's own message, so it can be traced.
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Receiver.Fails") && e.Text.Contains("event failed"));
        Assert.Equal(0, world.Log.WarningCount);
        world.Dispose();
    }

    [Fact]
    public void A_sync_layer_can_walk_the_parameters_and_hear_triggers()
    {
        var (world, animator, _) = Setup(TwoStates());
        var heard = new List<string>();
        // The handler gets an index into Parameters, and it runs inside SetTrigger: the next check
        // finds the name without a frame having been stepped.
        animator.TriggerSet += (a, index) => heard.Add(a.Parameters[index].Name);
        Assert.Equal(["Kick", "Speed", "Variation", "Ready", "IKCurve"], animator.Parameters.Select(p => p.Name));
        animator.SetTrigger(Animator.NameToId("Kick"));
        Assert.Equal(["Kick"], heard);
        Assert.True(animator.GetBool("Kick"));
        animator.ResetTrigger("Kick");
        Assert.False(animator.GetBool("Kick"));
        // With a damp time of 0 the value is reached at once, with no smoothing over time.
        animator.SetFloat("Speed", 1f, dampTime: 0f, deltaTime: 0.02f);
        Assert.Equal(1f, animator.GetFloat(Animator.NameToId("Speed")));
        world.Dispose();
    }

    [Fact]
    public void A_missing_or_mistyped_parameter_is_reported_once_and_ignored()
    {
        var (world, animator, _) = Setup(TwoStates());
        using (world.Enter())
        {
            // Two different mistakes, ten times over: a name that does not exist and an int
            // written to a float. The two warnings expected below are one per mistake, not per
            // call.
            for (int i = 0; i < 10; i++) { animator.SetFloat("Nope", 1); animator.SetInteger("Speed", 3); }
        }
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(2, world.Log.WarningCount);
        world.Dispose();
    }

    [Fact]
    public void A_controller_that_cannot_play_is_refused_with_an_error_and_a_used_one_is_frozen()
    {
        var bad = new AnimatorController("Broken");
        // Carries two separate faults, a zero length and a transition to a state that does not
        // exist; both must be reported, not just the first one found.
        bad.AddLayer("Base").AddState("Idle", 0f).AddTransition("Gone").ExitAt(1);
        var (world, animator, _) = Setup(TwoStates());
        using (world.Enter()) animator.Controller = bad;
        Assert.Equal("Player", animator.Controller!.Name); // the old controller plays on
        Assert.True(world.Log.Contains("Broken", LogLevel.Error));
        Assert.True(world.Log.Contains("length must be", LogLevel.Error));
        Assert.True(world.Log.Contains("'Gone' does not exist", LogLevel.Error));

        Assert.True(animator.Controller!.IsFrozen);
        // Giving a controller to an animator freezes it, so a parameter added afterwards throws
        // and does not change a controller in use.
        Assert.Throws<InvalidOperationException>(() => animator.Controller.AddFloat("Late"));
        world.Dispose();
    }
}
