/*
 * Checks when the engine calls component hooks: through creation, stepping and destruction, from
 * templates, on deactivation, and when a hook throws or alters the set of enabled components
 * during the frame walk. Recorder and Walker write to lists held per world, which must be assigned
 * inside that world's scope before the components are added. For the walk tests, Walk builds five
 * walkers, lets one of them make a named change in its frame hook, and returns who was called in
 * that frame and the next. Two tables supply the changes and the expected call orders.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly WorldLocal<List<string>> Calls = new();
        public string Id = "";
        /// <summary>
        /// Reads Id at the moment of the call, so a hook that runs before Id is set is recorded
        /// with an empty prefix.
        /// </summary>
        void Add(string what) => Calls.Value.Add($"{Id}.{what}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnabled() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnPhysicsStep() => Add("physics");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnLateFrame() => Add("late");
        protected internal override void OnDisabled() => Add("disable");
        protected internal override void OnDestroyed() => Add("destroy");
    }

    static (World world, List<string> calls) NewWorld()
    {
        var world = new World();
        var calls = new List<string>();
        // The list has to be in place before a Recorder is added, because OnCreate already writes
        // to it.
        using (world.Enter()) Recorder.Calls.Value = calls;
        return (world, calls);
    }

    [Fact]
    public void Hooks_run_in_engine_order_across_a_components_life()
    {
        var (world, calls) = NewWorld();
        Recorder r;
        using (world.Enter())
        {
            r = new SceneObject("a").AddComponent<Recorder>();
            r.Id = "a";
        }
        // Created and enabled inside AddComponent, before the id was set.
        Assert.Equal([".create", ".enable"], calls);
        calls.Clear();
        // OnStart waits for the first step and comes before that step's physics, frame and late
        // hooks.
        world.Step();
        Assert.Equal(["a.start", "a.physics", "a.frame", "a.late"], calls);
        calls.Clear();
        // Destroy is deferred: the object still exists until the next step, gets that step's
        // physics, frame and late hooks, and only then is disabled and destroyed.
        using (world.Enter()) Component.Destroy(r.SceneObject);
        Assert.True(r.Exists());
        world.Step();
        Assert.Equal(["a.physics", "a.frame", "a.late", "a.disable", "a.destroy"], calls);
        Assert.False(r.Exists());
        world.Dispose();
    }

    [Fact]
    public void A_template_sets_editor_values_before_creation_and_clones_are_suffixed()
    {
        var (world, calls) = NewWorld();
        // Ids set in the builder are already there when the clone's OnCreate runs, unlike with
        // AddComponent on an active object. The list holds just one set of hooks, so building the
        // template adds none of its own.
        var template = world.Templates.Add("Thing", root =>
        {
            root.AddComponent<Recorder>().Id = "root";
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.AddComponent<Recorder>().Id = "child";
        });
        var made = world.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("Thing(Clone)", made.Name);
        Assert.Equal(["root.create", "root.enable", "child.create", "child.enable"], calls);
        // The child was never moved from its parent's origin, so it lands exactly where the clone
        // was placed.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Find("child")!.Position);
        world.Dispose();
    }

    [Fact]
    public void Deactivation_disables_children_defers_creation_and_stops_routines()
    {
        var (world, calls) = NewWorld();
        using (world.Enter())
        {
            var parent = new SceneObject("p");
            // While the object is inactive, adding a component runs no hooks; create and enable
            // both come at activation, by which time Id is set.
            parent.SetActive(false);
            var r = parent.AddComponent<Recorder>();
            r.Id = "p";
            Assert.Empty(calls);
            parent.SetActive(true);
            Assert.Equal(["p.create", "p.enable"], calls);
            var routine = r.StartRoutine(Forever());
            parent.SetActive(false);
            Assert.True(routine.IsDone);
            Assert.Equal("p.disable", calls[^1]);
            // Once the component itself is off, activating its object must not enable it. The last
            // entry therefore stays "p.disable".
            r.Enabled = false;
            parent.SetActive(true);
            Assert.Equal("p.disable", calls[^1]);
        }
        world.Dispose();

        // Never finishes by itself, so IsDone can only turn true because deactivation stopped the
        // routine.
        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_faulty_hook_is_logged_and_the_frame_goes_on()
    {
        var (world, calls) = NewWorld();
        using (world.Enter())
        {
            // Added before the good component, so its exception comes first in the walk and would
            // cost "good" its frame if it were not contained.
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Recorder>().Id = "good";
        }
        world.Step();
        Assert.Contains("good.frame", calls);
        Assert.True(world.Log.Contains("Thrower.OnFrame", LogLevel.Error));
        world.Dispose();
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    // Five components in creation order; the second one's frame hook changes the others mid-walk.
    sealed class Walker : Component
    {
        /// <summary>
        /// Kept per world, like Recorder's list, and filled with one Id per frame call, so order
        /// and repeats are both visible.
        /// </summary>
        public static readonly WorldLocal<List<string>> Called = new();
        public string Id = "";
        public Action? During;
        public bool FailsOnce;
        public Action? WhenDestroyed;
        /// <summary>
        /// Lets a test run code in the middle of the component's destruction.
        /// </summary>
        protected internal override void OnDestroyed() => WhenDestroyed?.Invoke();
        protected internal override void OnFrame()
        {
            Called.Value.Add(Id);
            // Cleared before it is invoked, so the change happens in one frame only and the
            // following frame shows its lasting effect.
            var during = During;
            During = null;
            during?.Invoke();
            // Throws after the change has been made, so the engine handles the failure with its
            // list already altered. The flag is reset first, which keeps the failure to a single
            // frame and the error count at 1.
            if (FailsOnce) { FailsOnce = false; throw new InvalidOperationException("boom"); }
        }
    }

    /// <summary>
    /// A component is called if it is enabled when its turn comes, and at most once per frame. With
    /// "b" acting, "a" has had its turn: disabling it shows only in the next frame, and enabling it
    /// gives it no call until then. "d" is still ahead, so enabling it counts at once. A newly
    /// added "f" waits for the next frame, even if it is switched off and on meanwhile, and then
    /// comes last although it sits on b's object, because order follows creation.
    /// </summary>
    public static TheoryData<string, string, string> ChangesDuringAWalk => new()
    {
        // what the second component does in its frame hook, who is called in that frame, and in the next
        { "disable d", "a b c e", "a b c e" },
        { "disable a", "a b c d e", "b c d e" },
        { "disable itself", "a b c d e", "a c d e" },
        { "enable off a", "b c d e", "a b c d e" },
        { "enable off d", "a b c d e", "a b c d e" },
        { "destroy c", "a b d e", "a b d e" },
        { "disable and enable c", "a b c d e", "a b c d e" },
        { "deactivate c's object", "a b d e", "a b d e" },
        { "add f", "a b c d e", "a b c d e f" },
        { "enable off a after disabling itself", "b c d e", "a c d e" },
        { "disable and enable itself", "a b c d e", "a b c d e" },
        { "destroy c, which enables itself again as it goes", "a b d e", "a b d e" },
        { "add f, disable and enable it", "a b c d e", "a b c d e f" },
    };

    [Theory, MemberData(nameof(ChangesDuringAWalk))]
    public void A_frame_walk_calls_the_components_enabled_at_their_turn(string change, string thisFrame, string nextFrame)
    {
        using var world = new World();
        var called = Walk(world, "b", change, fails: false);
        Assert.Equal(thisFrame, called[0]);
        Assert.Equal(nextFrame, called[1]);
        // The changes themselves must not make the engine log an error.
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// For "b" the expected orders equal those in the table without failures. "a" acts in one row
    /// so that the first entry of the walk is also removed by its own hook just before it throws.
    /// </summary>
    public static TheoryData<string, string, string, string> FailuresDuringAWalk => new()
    {
        // who changes the others and then fails, what it does, who is called in that frame, and in the next
        { "b", "nothing", "a b c d e", "a b c d e" },
        { "b", "disable itself", "a b c d e", "a c d e" },
        { "a", "disable itself", "a b c d e", "b c d e" },
        { "b", "disable a", "a b c d e", "b c d e" },
        { "b", "enable off a", "b c d e", "a b c d e" },
        { "b", "enable off a after disabling itself", "b c d e", "a c d e" },
        { "b", "disable and enable itself", "a b c d e", "a b c d e" },
    };

    // The failure is logged against the component that failed, whatever it did to the list first, and the walk goes
    // on exactly as it would have without the failure.
    [Theory, MemberData(nameof(FailuresDuringAWalk))]
    public void A_hook_that_changes_the_walk_and_fails_is_reported_as_itself(string actor, string change, string thisFrame, string nextFrame)
    {
        using var world = new World();
        var called = Walk(world, actor, change, fails: true);
        Assert.Equal(thisFrame, called[0]);
        Assert.Equal(nextFrame, called[1]);
        Assert.Equal(1, world.Log.ErrorCount);
        // The log names the scene object, and Walk names each object after its walker's id, so the
        // actor's id is enough to find the entry.
        Assert.True(world.Log.Contains($"Walker.OnFrame on '{actor}'", LogLevel.Error));
    }

    // Five walkers a..e stepped once; then the actor's next frame hook makes the change (and fails, if asked):
    // who is called in that frame and in the one after.
    static string[] Walk(World world, string actorId, string change, bool fails)
    {
        var called = new List<string>();
        var walkers = new Dictionary<string, Walker>();
        using (world.Enter())
        {
            Walker.Called.Value = called;
            foreach (var id in new[] { "a", "b", "c", "d", "e" })
            {
                var w = new SceneObject(id).AddComponent<Walker>();
                w.Id = id;
                walkers[id] = w;
            }
        }
        // Gets the first step over with while all five are enabled, so the measured frames start
        // from a settled walk. Its calls are cleared below.
        world.Step();
        // Holds the acting walker, which is "a" in some failure rows despite the variable's name.
        var b = walkers[actorId];
        b.FailsOnce = fails;
        // The names must match the tables exactly, since an unmatched one sets no action. Most
        // cases only store the change for the actor's next frame hook; the "enable off" cases also
        // switch their target off here, before the measured frame, so that it starts outside the
        // walk.
        switch (change)
        {
            case "nothing": break;
            case "disable and enable itself": b.During = () => { b.Enabled = false; b.Enabled = true; }; break;
            case "enable off a after disabling itself": walkers["a"].Enabled = false; b.During = () => { b.Enabled = false; walkers["a"].Enabled = true; }; break;
            case "disable d": b.During = () => walkers["d"].Enabled = false; break;
            case "disable a": b.During = () => walkers["a"].Enabled = false; break;
            case "disable itself": b.During = () => b.Enabled = false; break;
            case "enable off a": walkers["a"].Enabled = false; b.During = () => walkers["a"].Enabled = true; break;
            case "enable off d": walkers["d"].Enabled = false; b.During = () => walkers["d"].Enabled = true; break;
            // DestroyImmediate acts within the hook, so "c" is gone before its turn; Destroy would
            // leave it until later in the step.
            case "destroy c": b.During = () => Component.DestroyImmediate(walkers["c"]); break;
            case "disable and enable c": b.During = () => { walkers["c"].Enabled = false; walkers["c"].Enabled = true; }; break;
            case "deactivate c's object": b.During = () => walkers["c"].SceneObject.SetActive(false); break;
            // The id is assigned right after adding, so a call made too early would appear as "f"
            // in the first result.
            case "add f": b.During = () => { var f = b.SceneObject.AddComponent<Walker>(); f.Id = "f"; }; break;
            case "add f, disable and enable it": b.During = () => { var f = b.SceneObject.AddComponent<Walker>(); f.Id = "f"; f.Enabled = false; f.Enabled = true; }; break;
            case "destroy c, which enables itself again as it goes":
                var c = walkers["c"];
                // Switching itself off and on while being destroyed must not put "c" back into the
                // walk, in this frame or the next.
                c.WhenDestroyed = () => { c.Enabled = false; c.Enabled = true; };
                b.During = () => Component.DestroyImmediate(c);
                break;
        }
        called.Clear();
        world.Step();
        // Joined into a string before the list is cleared and reused for the second frame.
        var thisFrame = string.Join(' ', called);
        called.Clear();
        world.Step();
        return [thisFrame, string.Join(' ', called)];
    }
}
