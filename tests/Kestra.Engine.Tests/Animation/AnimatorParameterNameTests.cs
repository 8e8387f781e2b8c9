/*
 * Tests typed parameter names, which are static and shared by animators whose controllers place
 * the same parameters in different positions. Controller builds either order and Make puts an
 * animator using it into a world. The first tests cover reading, writing and refusing parameters
 * by name. The later ones follow animation events to their receivers as components, controllers
 * and worlds come and go, with Feet counting the calls.
 */
using Kestra.Engine;

namespace Kestra.Engine.Tests.Animation;

public class AnimatorParameterNameTests
{
    static readonly AnimatorFloat Speed = new("Speed");
    static readonly AnimatorInt Variation = new("Variation");
    static readonly AnimatorBool Ready = new("Ready");
    static readonly AnimatorTrigger Kick = new("Kick");

    /// <summary>Idle; "Kick" plays Kick once, gated by "Ready" being true, with the parameters in the order given.</summary>
    static AnimatorController Controller(bool speedFirst)
    {
        // The two orders also carry different defaults, so a read from the wrong position shows
        // up: Speed is 0 or 0.5, Variation 2 or 0, Ready false or true.
        var c = new AnimatorController(speedFirst ? "SpeedFirst" : "KickFirst");
        if (speedFirst) c.Add(Speed).Add(Variation, 2).Add(Ready).Add(Kick);
        else c.Add(Kick).Add(Ready, true).Add(Variation).Add(Speed, 0.5f);
        var layer = c.AddLayer("Base");
        // Both conditions must hold, so tests using the speedFirst order have to set Ready before
        // a kick can start.
        layer.AddState("Idle", 1f, loop: true).AddTransition("Kick").When(Kick).When(Ready, true);
        // The event falls at half of the 0.5 second state, 0.25 seconds in, and the state returns
        // to Idle at its end.
        layer.AddState("Kick", 0.5f).AddEvent(0.5f, "Contact").AddTransition("Idle").ExitAt(1);
        return c;
    }

    /// <summary>
    /// Contact is found by the event's name; the counter shows how often this one component was
    /// reached.
    /// </summary>
    sealed class Feet : Component
    {
        public int Contacts;
        void Contact() => Contacts++;
    }

    // Takes its object's animator away in the middle of the animator's event.
    sealed class Remover : Component
    {
        void Contact() => DestroyImmediate(SceneObject.GetComponent<Animator>());
    }

    static Animator Make(World world, AnimatorController controller)
    {
        // The world is entered only while the object is built, and left again on return.
        using var _ = world.Enter();
        var animator = new SceneObject(controller.Name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void One_name_drives_animators_of_controllers_that_order_their_parameters_differently()
    {
        using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        var a = Make(world, Controller(speedFirst: true));
        var b = Make(world, Controller(speedFirst: false));
        Assert.Equal((0f, 2, false), (a.GetFloat(Speed), a.GetInteger(Variation), a.GetBool(Ready)));
        Assert.Equal((0.5f, 0, true), (b.GetFloat(Speed), b.GetInteger(Variation), b.GetBool(Ready)));

        // In turn, so that each call finds the name last resolved in the other controller.
        for (int i = 1; i <= 3; i++)
        {
            a.SetFloat(Speed, i);
            b.SetFloat(Speed, -i);
            a.SetInteger(Variation, 10 * i);
            b.SetInteger(Variation, -10 * i);
        }
        // Read back by text, to show that typed names and strings reach the same parameter. After
        // the last turn, i = 3, a holds 3 and 30 and b holds -3 and -30.
        Assert.Equal((3f, 30), (a.GetFloat("Speed"), a.GetInteger("Variation")));
        Assert.Equal((-3f, -30), (b.GetFloat("Speed"), b.GetInteger("Variation")));

        a.SetBool(Ready, true);
        a.SetTrigger(Kick);
        b.SetTrigger(Kick);
        Assert.True(a.IsSet(Kick) && b.IsSet(Kick));
        b.ResetTrigger(Kick);
        Assert.False(b.IsSet(Kick));
        // One step is enough for a to enter Kick, which uses up its trigger. In b Ready is true by
        // default, but the trigger was reset, so it stays in Idle.
        world.Step();
        Assert.True(a.GetCurrentState(0).IsName("Kick"));
        Assert.True(b.GetCurrentState(0).IsName("Idle"));
        Assert.False(a.IsSet(Kick));
        Assert.Equal(0, world.Log.WarningCount);
    }

    [Fact]
    public void A_name_the_controller_lacks_changes_nothing_and_is_reported_once_by_each_animator()
    {
        using var world = new World();
        var absent = new AnimatorTrigger("Absent");
        var a = Make(world, Controller(speedFirst: true));
        var b = Make(world, Controller(speedFirst: true));
        using (world.Enter())
        {
            for (int i = 0; i < 3; i++) { a.SetTrigger(absent); b.SetTrigger(absent); }
            // A name of the wrong kind is refused as the text form refuses it.
            a.SetFloat(new AnimatorFloat("Kick"), 1);
        }
        // Six failed calls, three on each animator, leave two entries: the report is made once per
        // animator, not once per call or once per name.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Text.Contains("no parameter 'Absent'")));
        Assert.Single(world.Log.Entries, e => e.Text.Contains("'Kick' is a Trigger, not a Float"));
        Assert.False(a.IsSet(Kick));
    }

    [Fact]
    public void Names_carry_their_kind_and_the_id_of_their_text()
    {
        Assert.Equal((AnimatorParameterKind.Float, Animator.NameToId("Speed")), (Speed.Kind, Speed.Id));
        Assert.Equal([AnimatorParameterKind.Int, AnimatorParameterKind.Bool, AnimatorParameterKind.Trigger], new AnimatorParameterName[] { Variation, Ready, Kick }.Select(p => p.Kind));
        Assert.Throws<ArgumentException>(() => new AnimatorTrigger(""));
    }

    /// <summary>
    /// Rounds 0 and 2 use one parameter order and round 1 the other, so anything remembered from
    /// the previous world would not fit the next.
    /// </summary>
    [Fact]
    public void An_event_reaches_the_rest_of_its_receivers_when_one_removes_the_animator_and_a_later_world_s_animators_find_their_own()
    {
        var contacts = new List<(int, int)>();
        // Each world's animator plays its first event on what the last world's animator left behind.
        for (int round = 0; round < 3; round++)
        {
            using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
            var animator = Make(world, Controller(speedFirst: round % 2 == 0));
            animator.SetBool(Ready, true);
            Feet before, after;
            using (world.Enter())
            {
                before = animator.SceneObject.AddComponent<Feet>();
                // Added between the two Feet, so the animator disappears after the first has been
                // called and before the second; both must still count one contact.
                if (round == 1) animator.SceneObject.AddComponent<Remover>();
                after = animator.SceneObject.AddComponent<Feet>();
            }
            animator.SetTrigger(Kick);
            // Thirty frames of 0.02 seconds make 0.6 seconds, enough to pass the event at 0.25 and
            // finish the 0.5 second state.
            world.RunFrames(30);
            contacts.Add((before.Contacts, after.Contacts));
            Assert.Equal(round == 1, !animator.Exists());
        }
        Assert.Equal([(1, 1), (1, 1), (1, 1)], contacts);
    }

    [Fact]
    public void Animation_events_reach_components_added_after_they_began_and_not_those_destroyed_or_left_by_a_new_controller()
    {
        using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        var animator = Make(world, Controller(speedFirst: true));
        animator.SetBool(Ready, true);
        Feet first, second;
        using (world.Enter()) first = animator.SceneObject.AddComponent<Feet>();
        // Each call runs 0.6 seconds, so the animator is back in Idle and ready for the next
        // trigger.
        void KickOnce() { animator.SetTrigger(Kick); world.RunFrames(30); }

        KickOnce();
        using (world.Enter()) second = animator.SceneObject.AddComponent<Feet>();
        KickOnce();
        // The second component was added after the first kick and so has one contact fewer.
        Assert.Equal((2, 1), (first.Contacts, second.Contacts));

        using (world.Enter()) Component.Destroy(first);
        KickOnce();
        // The destroyed component keeps its old count of 2, while the remaining one goes from 1 to
        // 2.
        Assert.Equal((2, 2), (first.Contacts, second.Contacts));

        // A controller whose event has another name: the receivers are found again for it.
        var other = new AnimatorController("Other").Add(Kick).Add(Ready, true);
        var layer = other.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true).AddTransition("Kick").When(Kick);
        layer.AddState("Kick", 0.5f).AddEvent(0.5f, "Elsewhere").AddTransition("Idle").ExitAt(1);
        animator.Controller = other;
        KickOnce();
        // The new controller has no Contact event, so the count stays at 2; receivers kept from
        // the old controller would have raised it to 3.
        Assert.Equal(2, second.Contacts);
        Assert.Single(world.Log.Entries, e => e.Text.Contains("plays event 'Elsewhere'"));
    }
}
