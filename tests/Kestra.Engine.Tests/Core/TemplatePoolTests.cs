/*
 * Checks that TemplatePool hands out reused instances which can't be told from newly made ones,
 * and that it destroys what it can't reset. The usual path is to Take or Play an instance, step
 * the world so that it changes itself, Release it or let its timer do so, then Take again and
 * compare. Effect supplies the changes and logs its hooks to a list kept per world, which has to
 * be set before an Effect is made there. Calls to the pool are made with the world entered, since
 * it keeps its free instances by world.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class TemplatePoolTests
{
    /// <summary>Records its hooks and changes its tree as an effect does while it plays.</summary>
    sealed class Effect : Component, IReusable
    {
        public static readonly WorldLocal<List<string>> Calls = new();
        /// <summary>
        /// The template sets 7 after adding the component, so "create 7" in the log shows that
        /// OnCreate ran once the build was done; run earlier it would say 1.
        /// </summary>
        public int Power = 1;
        public int Frames;
        public long StartedFrame = -1;
        public SceneObject? Child;
        protected internal override void OnCreate() => Calls.Value.Add($"create {Power}");
        protected internal override void OnEnabled() => Calls.Value.Add("enable");
        protected internal override void OnStart() { StartedFrame = World.Time.Frame; Calls.Value.Add("start"); }
        protected internal override void OnDisabled() => Calls.Value.Add("disable");
        protected internal override void OnFrame()
        {
            Frames++;
            Calls.Value.Add($"frame {Name}");
            // What playing changes: the tree's poses, names, flags.
            Child!.Transform.LocalPosition += Vector3.UnitX;
            Child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
            Child.Name = "moved";
            Child.SetActive(false);
            Transform.LocalScale = new Vector3(3);
            // Switches itself off in its third frame, so after four frames Frames is 3 and the
            // enabled flag too has to be restored.
            Enabled = Frames < 3;
        }
        /// <summary>
        /// Resets just the fields this component changes while playing. Poses, names and flags are
        /// left to the pool, and Power and Child keep what the template gave them.
        /// </summary>
        public void ResetForReuse() { Frames = 0; StartedFrame = -1; }
    }

    /// <summary>
    /// Not IReusable, so a tree holding one is destroyed on release instead of being kept.
    /// </summary>
    sealed class Marker : Component
    {
        public string Id = "";
        protected internal override void OnFrame() => Effect.Calls.Value.Add($"frame {Id}");
    }

    static (World world, List<string> calls, Template template) NewWorld()
    {
        var world = new World();
        var calls = new List<string>();
        // Set before an instance is made, because OnCreate and OnEnabled already write to the
        // list.
        using (world.Enter()) Effect.Calls.Value = calls;
        var template = world.Templates.Add("Spark", root =>
        {
            var e = root.AddComponent<Effect>();
            e.Power = 7;
            root.Transform.LocalScale = new Vector3(2);
            var child = new SceneObject(root.World, "Glow");
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            e.Child = child;
        });
        return (world, calls, template);
    }

    /// <summary>
    /// Puts the state that playing changes into one string, so that a fresh and a reused instance
    /// can be compared in one assertion. It needs an Effect with its Child set.
    /// </summary>
    static string Describe(SceneObject root)
    {
        var e = root.GetComponent<Effect>()!;
        var child = e.Child!;
        return $"{root.Name} active {root.ActiveSelf} at {root.Transform.Position} scale {root.Transform.LocalScale} enabled {e.Enabled} "
            + $"frames {e.Frames} power {e.Power}; {child.Name} active {child.ActiveSelf} at {child.Transform.LocalPosition} turned {child.Transform.LocalRotation}";
    }

    [Fact]
    public void A_world_after_another_pools_only_instances_of_its_own()
    {
        var (first, _, spark) = NewWorld();
        SceneObject played;
        using (first.Enter())
        {
            TemplatePool.Prewarm(spark, 3);
            // Still out when its world is disposed, with its return pending; it must be gone
            // afterwards and not turn up in the second world.
            played = TemplatePool.Play(spark, Vector3.Zero, Quaternion.Identity, 0.5f);
        }
        first.Dispose();
        var second = new World();
        var calls = new List<string>();
        using (second.Enter()) Effect.Calls.Value = calls;
        SceneObject made;
        using (second.Enter())
        {
            // The same template is used in both worlds, but the instances prewarmed in the first
            // don't count here.
            Assert.Equal(0, TemplatePool.FreeCount(spark));
            made = TemplatePool.Take(spark, Vector3.Zero, Quaternion.Identity);
            TemplatePool.ReleaseAfter(made, 0.1f);
        }
        Assert.Same(second, made.World);
        Assert.Equal(["create 7", "enable"], calls);
        // The first world, stepped after its end, takes back nothing of the second's; the second's own timer does.
        first.RunFrames(40);
        Assert.True(made.Exists() && made.ActiveSelf);
        second.RunFrames(40);
        Assert.True(made.Exists() && !made.ActiveSelf);
        Assert.False(played.Exists());
        using (second.Enter()) Assert.Equal(1, TemplatePool.FreeCount(spark));
        second.Dispose();
    }

    [Fact]
    public void A_released_instance_comes_back_as_a_new_one_would()
    {
        var (world, calls, template) = NewWorld();
        SceneObject first;
        using (world.Enter()) first = TemplatePool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        string fresh = Describe(first);
        // A copy, since the list goes on growing; it holds "create 7" and "enable", as no frame
        // has run yet.
        var freshCalls = calls.ToList();
        world.RunFrames(4);
        // Guards the test itself: if playing changed nothing, the comparison after reuse would
        // prove nothing.
        Assert.NotEqual(fresh, Describe(first));
        using (world.Enter())
        {
            TemplatePool.Release(first);
            Assert.False(first.ActiveSelf);
            Assert.Equal(1, TemplatePool.FreeCount(template));
        }
        calls.Clear();
        SceneObject again;
        using (world.Enter()) again = TemplatePool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(fresh, Describe(again));
        // Reuse goes through create and enable again, as a new instance does, though the object is
        // the same one.
        Assert.Equal(freshCalls, calls);
        world.Step();
        // The start hook runs again as well, in the first frame after the second Take.
        Assert.Equal(world.Time.Frame, again.GetComponent<Effect>()!.StartedFrame);
        Assert.Equal(["create 7", "enable", "start", "frame Spark(Clone)"], calls);
        world.Dispose();
    }

    [Fact]
    public void Instances_a_template_builds_differently_each_come_back_as_they_were_made()
    {
        var (world, calls, _) = NewWorld();
        int made = 0;
        // Every other instance alike, the others apart by a child's name (equal text, another string), a zero's sign or a flag.
        var template = world.Templates.Add("Varied", root =>
        {
            // Numbers the instances as they are built: 0, 2 and 4 are alike, 1 has a negative
            // zero, 3 a separate name string and 5 starts disabled.
            int n = made++;
            var e = root.AddComponent<Effect>();
            var child = new SceneObject(root.World, n == 3 ? new string("Glow".AsSpan()) : "Glow");
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(n == 1 ? -0f : 0f, 1, 0);
            e.Enabled = n != 5;
            e.Child = child;
        });
        var instances = new List<SceneObject>();
        using (world.Enter())
            for (int i = 0; i < 6; i++) instances.Add(TemplatePool.Take(template, new Vector3(i, 0, 0), Quaternion.Identity));
        var fresh = instances.ToDictionary(o => o, Describe);
        // Keeps the string objects themselves, because the descriptions compare text and can't
        // tell instance 3's name from the literal.
        var names = instances.ToDictionary(o => o, o => o.GetComponent<Effect>()!.Child!.Name);
        world.RunFrames(4);
        using (world.Enter())
        {
            foreach (var o in instances) TemplatePool.Release(o);
            for (int i = 0; i < instances.Count; i++)
            {
                // The pool gives back the last released first, so the positions run backwards: at
                // i = 0 instance 5 comes out and is put at x = 5, where it was first made. Its
                // description, which includes the position, can then match.
                var again = TemplatePool.Take(template, new Vector3(instances.Count - 1 - i, 0, 0), Quaternion.Identity);
                Assert.Equal(fresh[again], Describe(again));
                Assert.Same(names[again], again.GetComponent<Effect>()!.Child!.Name);
            }
        }
        // Makes sure that the sign of zero shows in the text; otherwise the comparison above would
        // pass without testing it.
        Assert.Contains("-0", fresh[instances[1]]);
        world.Dispose();
    }

    [Fact]
    public void A_reused_instance_takes_its_turn_after_everything_made_before_it()
    {
        var (world, calls, template) = NewWorld();
        using (world.Enter())
        {
            var first = TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
            new SceneObject("later").AddComponent<Marker>().Id = "later";
            TemplatePool.Release(first);
            // Gives back the object made before "later", which must now come after it in the frame
            // walk.
            TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
        }
        world.Step();
        // Drops the entries of the first step, start among them, so that the list shows the order
        // of one plain frame.
        calls.Clear();
        world.Step();
        Assert.Equal(["frame later", "frame Spark(Clone)"], calls);
        world.Dispose();
    }

    [Fact]
    public void What_the_rules_cannot_reset_is_destroyed_as_before()
    {
        var world = new World();
        using (world.Enter()) Effect.Calls.Value = [];
        var plain = world.Templates.Add("Plain", root => root.AddComponent<Marker>());
        // A camera would miss its destroy between uses.
        var withCamera = world.Templates.Add("Viewer", root => { root.AddComponent<Effect>().Child = root; root.AddComponent<Camera>(); });
        // The one template here whose instances could be pooled; its instance is spoilt below by
        // an added component.
        var spark = world.Templates.Add("Spark", root => root.AddComponent<Effect>().Child = new SceneObject(root.World, "c"));
        SceneObject a, b, c;
        using (world.Enter())
        {
            a = TemplatePool.Take(plain, Vector3.Zero, Quaternion.Identity);
            b = TemplatePool.Take(withCamera, Vector3.Zero, Quaternion.Identity);
            c = TemplatePool.Take(spark, Vector3.Zero, Quaternion.Identity);
            // A tree changed since it was made is no longer the template's.
            c.AddComponent<Marker>();
            TemplatePool.Release(a);
            TemplatePool.Release(b);
            TemplatePool.Release(c);
        }
        // Existence is checked after a step, by which time the destroys have been carried out.
        world.Step();
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.False(c.Exists());
        using (world.Enter())
        {
            Assert.Equal(0, TemplatePool.FreeCount(plain) + TemplatePool.FreeCount(withCamera) + TemplatePool.FreeCount(spark));
            Assert.NotSame(a, TemplatePool.Take(plain, Vector3.Zero, Quaternion.Identity));
        }
        world.Dispose();
    }

    /// <summary>Counts the trigger entries it hears.</summary>
    sealed class Sensor : Component, IReusable
    {
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other) => Entered++;
        public void ResetForReuse() => Entered = 0;
    }

    /// <summary>
    /// Makes a kinematic body, which gravity and contacts don't move, so it stays where the test
    /// puts it.
    /// </summary>
    static Collider Body(World world, string name, Vector3 at)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = at;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj.AddComponent<SphereCollider>();
    }

    [Fact]
    public void A_reused_collider_meets_what_it_touches_as_a_new_one_does_and_keeps_nothing_of_its_last_use()
    {
        var world = new World();
        var template = world.Templates.Add("Pickup", root =>
        {
            root.AddComponent<SphereCollider>().IsTrigger = true;
            root.AddComponent<Sensor>();
        });
        SceneObject first, again;
        Collider wall;
        using (world.Enter())
        {
            // Bodies of their own, so that a trigger meets them.
            wall = Body(world, "wall", Vector3.Zero);
            Body(world, "other", new Vector3(10, 0, 0));
            first = TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
            // What the last use set up with its collider: an ignored pair.
            Kestra.Engine.Physics.IgnoreCollision(first.GetComponent<Collider>()!, wall);
        }
        world.RunFrames(3);
        // The trigger lies in the wall at the origin, but the ignored pair keeps the entry from
        // being reported.
        Assert.Equal(0, first.GetComponent<Sensor>()!.Entered);
        using (world.Enter()) first.Transform.Position = new Vector3(10, 0, 0);
        world.RunFrames(3);
        // Moved onto "other", with which no pair is ignored, it counts one entry, so the zero
        // above was not a deaf sensor.
        Assert.Equal(1, first.GetComponent<Sensor>()!.Entered);
        using (world.Enter())
        {
            // Released while still touching "other", so there is a contact as well as an ignored
            // pair to forget.
            TemplatePool.Release(first);
            again = TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
        }
        Assert.Same(first, again);
        world.RunFrames(3);
        // A new collider ignores nothing: it meets the wall it lies in, once.
        Assert.Equal(1, again.GetComponent<Sensor>()!.Entered);
        using (world.Enter()) again.Transform.Position = new Vector3(10, 0, 0);
        world.RunFrames(3);
        // The count went back to 0 on reuse, then rose by one for the wall and one for "other". A
        // contact remembered from the last use would have hidden this second entry.
        Assert.Equal(2, again.GetComponent<Sensor>()!.Entered);
        world.Dispose();
    }

    [Fact]
    public void A_prewarmed_pool_hands_out_instances_that_start_only_when_taken()
    {
        var (world, calls, template) = NewWorld();
        using (world.Enter())
        {
            TemplatePool.Prewarm(template, 3);
            Assert.Equal(3, TemplatePool.FreeCount(template));
            // The number is a level to fill up to, not an amount to add: with 3 free, asking for 2
            // makes none.
            TemplatePool.Prewarm(template, 2);
            Assert.Equal(3, TemplatePool.FreeCount(template));
        }
        world.Step();
        // Waiting instances don't start even when the world steps.
        Assert.DoesNotContain("start", calls);
        // Taken with the pool filled; the same count at the end shows that both Takes used waiting
        // instances and made no new objects.
        int objects = world.Objects.Count();
        using (world.Enter())
        {
            var taken = TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
            // Released twice, it is still free once.
            TemplatePool.Release(taken);
            TemplatePool.Release(taken);
            Assert.Equal(3, TemplatePool.FreeCount(template));
            TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity);
        }
        calls.Clear();
        world.Step();
        // A single start: the instance was taken twice but no frame ran in between, and the two
        // still waiting stay silent.
        Assert.Equal(["start", "frame Spark(Clone)"], calls);
        Assert.Equal(objects, world.Objects.Count());
        world.Dispose();
    }

    [Fact]
    public void A_pool_prewarmed_under_a_parent_leaves_it_as_it_was_and_hands_its_instances_out_there()
    {
        var (world, calls, template) = NewWorld();
        using (world.Enter())
        {
            var parent = world.CreateObject("Pitch").Transform;
            var own = world.CreateObject("Own").Transform;
            own.SetParent(parent, keepWorld: false);
            TemplatePool.Prewarm(template, 3, parent);
            Assert.Equal(3, TemplatePool.FreeCount(template));
            // The waiting instances don't show among the parent's children, so code that walks
            // them finds what it would without a pool.
            Assert.Equal([own], parent.Children);
            var taken = Enumerable.Range(0, 3).Select(_ => TemplatePool.Take(template, Vector3.Zero, Quaternion.Identity, parent)).ToList();
            Assert.Equal(0, TemplatePool.FreeCount(template));
            // Once taken they are listed under the parent, after its own child and in the order
            // they were taken.
            Assert.Equal([own, .. taken.Select(t => t.Transform)], parent.Children);
            Assert.All(taken, t => Assert.True(t.ActiveInHierarchy));
        }
        calls.Clear();
        world.Step();
        Assert.Equal(3, calls.Count(c => c == "start"));
        world.Dispose();
    }

    [Fact]
    public void A_played_effect_goes_back_when_a_destroy_with_its_delay_would_and_plays_again_as_new()
    {
        var world = new World();
        // PlayOnEnable matters for reuse: enabling the instance is what sets it playing again,
        // with no call to play from the test.
        var effect = world.Templates.Add("Puff", root => { var p = root.AddComponent<ParticleSystem>(); p.Duration = 0.5f; p.PlayOnEnable = true; });
        var plain = world.Templates.Add("Plain", root => root.AddComponent<Marker>());
        SceneObject played, destroyed, control;
        using (world.Enter())
        {
            played = TemplatePool.Play(effect, Vector3.Zero, Quaternion.Identity, 0.3f);
            destroyed = TemplatePool.Play(plain, Vector3.Zero, Quaternion.Identity, 0.3f);
            control = world.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
            // The yardstick: an ordinary delayed destroy with the same 0.3, asked for in the same
            // frame as the two plays.
            Component.Destroy(control, 0.3f);
            // Leaves a count behind that has to be back at 0 when the effect is played again.
            played.GetComponent<ParticleSystem>()!.Emit(5);
        }
        var p = played.GetComponent<ParticleSystem>()!;
        Assert.Equal((true, 1), (p.IsPlaying, p.PlayCount));
        while (control.Exists())
        {
            // Checked before each step while the control lives, so going back too early fails here
            // and going back too late fails after the loop.
            Assert.True(played.ActiveSelf);
            world.Step();
        }
        // The frame the destroy came due, the effect went back; a pool can't keep what it can't reset.
        Assert.False(played.ActiveSelf);
        Assert.False(destroyed.Exists());
        using (world.Enter())
        {
            Assert.Same(played, TemplatePool.Play(effect, Vector3.One, Quaternion.Identity, 0.3f));
            // PlayCount is 1 and not 2: the count starts afresh with the new use, and EmitCount no
            // longer holds the five emitted before.
            Assert.Equal((true, 1, 0, Vector3.One), (p.IsPlaying, p.PlayCount, p.EmitCount, played.Transform.Position));
            // Taken back early and handed out again, it is not taken back by the first use's timer.
            TemplatePool.Release(played);
            TemplatePool.Take(effect, Vector3.Zero, Quaternion.Identity);
        }
        // The timer of the second Play was still pending at the release. Take sets none of its
        // own, so the instance must stay active through these frames.
        world.RunFrames(30);
        Assert.True(played.ActiveSelf);
        world.Dispose();
    }
}
