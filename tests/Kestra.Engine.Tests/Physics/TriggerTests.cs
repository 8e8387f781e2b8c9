/*
 * Checks which contact hooks are heard when triggers and solid colliders meet, part, change or
 * vanish. Tests build boxes and balls in a world, attach logs that collect lines such as "enter
 * a", "exit a" and "hit a", step the world and compare the logs. Much of the work is on still
 * kinematic bodies, whose pairs may be kept between steps and so must notice later changes. Scene
 * changes are made before a step, and their events are read only after it; logs grow until a test
 * clears them.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Names which side is the trigger, which has a body and what drives the motion. In each case
    /// at least one side has a rigidbody, since two colliders without one report nothing.
    /// </summary>
    public enum Crossing
    {
        DynamicBallThroughStaticTrigger,
        KinematicMovedByTransform,
        KinematicMovedByMovePosition,
        KinematicTriggerOverStaticCollider,
        KinematicThroughKinematicTrigger,
        ScriptMovedTriggerOverKinematic,
    }

    /// <summary>Something crosses a 2-unit box at the origin along x, 0.1 units per step, for 100 steps.</summary>
    [Theory]
    [InlineData(Crossing.DynamicBallThroughStaticTrigger)]
    [InlineData(Crossing.KinematicMovedByTransform)]
    [InlineData(Crossing.KinematicMovedByMovePosition)]
    [InlineData(Crossing.KinematicTriggerOverStaticCollider)]
    [InlineData(Crossing.KinematicThroughKinematicTrigger)]
    [InlineData(Crossing.ScriptMovedTriggerOverKinematic)]
    public void A_crossing_enters_and_leaves_exactly_once_on_both_sides(Crossing crossing)
    {
        using var world = new World();
        // Just one of the two starts as the trigger: the still box, except where a moving trigger
        // passes over a static solid.
        var still = Make.Box(world, "still", Vector3.Zero, new(2, 2, 2), trigger: crossing != Crossing.KinematicTriggerOverStaticCollider);
        var mover = Make.Box(world, "mover", new(-5, 0, 0), new(0.5f, 0.5f, 0.5f), trigger: crossing == Crossing.KinematicTriggerOverStaticCollider);
        using (world.Enter())
        {
            switch (crossing)
            {
                case Crossing.DynamicBallThroughStaticTrigger:
                    var body = mover.AddComponent<Rigidbody>();
                    body.UseGravity = false;
                    // 5 units a second over 0.02 s steps gives the same 0.1 per step as the
                    // scripted movers.
                    body.Velocity = new(5, 0, 0);
                    break;
                case Crossing.ScriptMovedTriggerOverKinematic:
                    // The roles swap here: the still box turns solid and gets the kinematic body,
                    // while the mover becomes a trigger with no body, carried by script alone.
                    still.GetComponent<Collider>()!.IsTrigger = false;
                    still.AddComponent<Rigidbody>().IsKinematic = true;
                    mover.GetComponent<Collider>()!.IsTrigger = true;
                    mover.AddComponent<Mover>().Step = new(0.1f, 0, 0);
                    break;
                default:
                    mover.AddComponent<Rigidbody>().IsKinematic = true;
                    var m = mover.AddComponent<Mover>();
                    m.Step = new(0.1f, 0, 0);
                    // The flag is set for the MovePosition case alone; the other cases here leave
                    // the mover to shift its transform.
                    m.ThroughBody = crossing == Crossing.KinematicMovedByMovePosition;
                    if (crossing == Crossing.KinematicThroughKinematicTrigger) still.AddComponent<Rigidbody>().IsKinematic = true;
                    break;
            }
        }
        var stillLog = Make.Log(still);
        var moverLog = Make.Log(mover);

        // The boxes meet while the mover's centre is between -1.25 and 1.25. After 50 frames it is
        // near 0, well inside, so only the enter may have been heard; after 100 it is near 5 and
        // out again.
        world.RunFrames(50);
        Assert.Equal(["enter mover"], stillLog.Events);
        Assert.Equal(["enter still"], moverLog.Events);
        world.RunFrames(50);
        Assert.Equal(["enter mover", "exit mover"], stillLog.Events);
        Assert.Equal(["enter still", "exit still"], moverLog.Events);
        // Shows that the mover really came out on the far side, so the exit was not caused by
        // being stopped or pushed back.
        Assert.True(mover.Transform.Position.X > 3);
    }

    /// <summary>
    /// SwitchedOffAndOn takes two stages: Apply only switches the collider off, and the test
    /// switches it on again after some frames.
    /// </summary>
    public enum Change { LayerApart, LayerAlone, PairIgnored, TriggerOff, SwitchedOffAndOn, MovedAway, Destroyed, BodyGone, OtherDetectionOff }

    // Each change and what the box hears after it.
    public static TheoryData<Change, string[]> Changes => new()
    {
        { Change.LayerApart, ["exit a"] },
        { Change.LayerAlone, ["exit a"] },
        { Change.PairIgnored, ["exit a"] },
        { Change.TriggerOff, ["exit a", "hit a"] },
        { Change.SwitchedOffAndOn, ["exit a", "enter a"] },
        { Change.MovedAway, ["exit a"] },
        { Change.Destroyed, ["exit a"] },
        { Change.BodyGone, ["exit a"] },
        { Change.OtherDetectionOff, ["exit a"] },
    };

    /// <summary>
    /// A kinematic box standing still inside two triggers keeps its pairs, and what they gave, without asking again;
    /// each change to one trigger (its shape, its flags, or a rule it falls under) is seen at the next step all the
    /// same, and the other trigger's pair stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_kinematic_collider_sees_every_change_near_it(Change change, string[] after) =>
        SeesEveryChangeNearIt(change, false, after);

    /// <summary>
    /// The same with the box creeping along, so that its pairs are found again at every step (each with the same
    /// collider in the same place): what the flags made of them is seen to change all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_creeping_kinematic_collider_sees_every_change_near_it(Change change, string[] after) =>
        SeesEveryChangeNearIt(change, true, after);

    /// <summary>
    /// Builds a solid kinematic keeper holding triggers a and b, lets both enter, then makes one
    /// change and compares what the keeper hears next. Since b is left alone, any event naming it
    /// fails the test, except where the keeper loses its body.
    /// </summary>
    static void SeesEveryChangeNearIt(Change change, bool creeping, string[] after)
    {
        using var world = new World();
        var keeper = Make.Box(world, "keeper", Vector3.Zero, new(2, 2, 2));
        var a = Make.Box(world, "a", new(0.5f, 0, 0), Vector3.One, trigger: true);
        var b = Make.Box(world, "b", new(-0.5f, 0, 0), Vector3.One, trigger: true);
        using (world.Enter())
        {
            keeper.AddComponent<Rigidbody>().IsKinematic = true;
            // The 11 frames of the longest case move the box by only 0.0055, so creeping never
            // ends an overlap by itself.
            if (creeping) keeper.AddComponent<Mover>().Step = new(0, 0.0005f, 0);
            // Set up front, so that only the change itself comes later.
            if (change == Change.LayerAlone) Engine.Physics.SetLayersCollide(0, 3, false);
            // The body must exist before the first frames: adding it along with the change would
            // itself alter the pair, and Apply expects to find it.
            if (change == Change.OtherDetectionOff) a.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var log = Make.Log(keeper);
        world.RunFrames(5);
        // Both enters come during the same run of frames, so they are sorted and their order is
        // not part of the check.
        Assert.Equal(["enter a", "enter b"], log.Events.Order());

        // From here the log holds only what the change causes.
        log.Events.Clear();
        var ca = a.GetComponent<Collider>()!;
        Apply(world, change, a, keeper);
        world.RunFrames(3);
        if (change == Change.SwitchedOffAndOn)
        {
            // The frames run while the collider was off have already given "exit a"; switching it
            // on must now give a fresh "enter a".
            using (world.Enter()) ca.Enabled = true;
            world.RunFrames(3);
        }
        // Without its body the keeper's box is static: no pair of two static colliders is reported.
        if (change == Change.BodyGone) after = ["exit b", "exit a"];
        // Order counts here: a trigger turned solid must give its exit before its hit, and a lost
        // body must end b before a.
        Assert.Equal(after, log.Events);
    }

    // The change made to trigger a, near the kinematic keeper.
    static void Apply(World world, Change change, SceneObject a, SceneObject keeper)
    {
        // Fetched before the switch because several cases change the collider itself rather than
        // its object.
        var ca = a.GetComponent<Collider>()!;
        using var _ = world.Enter();
        switch (change)
        {
            // Moves a to layer 3 and forbids the pair of layers in one go. LayerAlone changes only
            // the layer, so it relies on the rule having been set beforehand.
            case Change.LayerApart: a.Layer = 3; Engine.Physics.SetLayersCollide(0, 3, false); break;
            case Change.LayerAlone: a.Layer = 3; break;
            // Needs the body that the caller gave a for this case.
            case Change.OtherDetectionOff: a.GetComponent<Rigidbody>()!.DetectCollisions = false; break;
            case Change.PairIgnored: Engine.Physics.IgnoreCollision(ca, keeper.GetComponent<Collider>()!); break;
            case Change.TriggerOff: ca.IsTrigger = false; break;
            case Change.SwitchedOffAndOn: ca.Enabled = false; break;
            // At x = 6 the box starts at 5.5, far from the keeper's face at 1.
            case Change.MovedAway: a.Transform.Position = new(6, 0, 0); break;
            case Change.Destroyed: Component.Destroy(a); break;
            // The one case that changes the keeper instead of a, which is why both triggers are
            // affected.
            case Change.BodyGone: Component.Destroy(keeper.GetComponent<Rigidbody>()!); break;
        }
    }

    /// <summary>
    /// A kinematic ball kept awake by a trigger it stands in, beside another whose box meets its box but not its
    /// shape: a change of flags while the two are apart holds when the ball later moves into the other.
    /// </summary>
    [Theory]
    [InlineData(Change.LayerApart, new string[0])]
    [InlineData(Change.PairIgnored, new string[0])]
    [InlineData(Change.TriggerOff, new[] { "hit a" })]
    public void A_change_of_flags_while_apart_holds_when_they_later_meet(Change change, string[] after)
    {
        using var world = new World();
        var keeper = Make.Ball(world, "keeper", Vector3.Zero, radius: 0.5f);
        // The box's corner is 0.57 from the ball's centre; after the ball's move, 0.42.
        var a = Make.Box(world, "a", new(0.9f, 0.9f, 0), Vector3.One, trigger: true);
        // Overlaps the ball both before and after its move, so b gives one enter at the start and
        // nothing later.
        Make.Box(world, "b", new(-0.5f, 0, 0), Vector3.One, trigger: true);
        using (world.Enter()) keeper.GetComponent<Rigidbody>()!.IsKinematic = true;
        var log = Make.Log(keeper);
        world.RunFrames(5);
        Assert.Equal(["enter b"], log.Events);

        log.Events.Clear();
        Apply(world, change, a, keeper);
        world.RunFrames(3);
        // The shapes are still apart, so even a trigger turned solid must not report a hit yet.
        Assert.Empty(log.Events);
        // The small move brings the ball over the box's corner. A forbidden layer or ignored pair
        // must stay silent, while the solid box now gives a hit and no enter.
        using (world.Enter()) keeper.Transform.Position = new(0.1f, 0.1f, 0);
        world.RunFrames(3);
        Assert.Equal(after, log.Events);
    }

    /// <summary>
    /// Ways for a quiet ball to gain its first overlap: the other collider moves, with or without
    /// their boxes meeting beforehand, the ball's own shape grows, or its body gains another
    /// collider.
    /// </summary>
    public enum Wake { SomethingMovesIn, ApartThenMovesIn, GrowsIntoIt, GainsACollider }

    /// <summary>
    /// A still kinematic ball with nothing near it, or only a trigger whose box meets its box but not its shape, is
    /// left alone by the step while that holds; whatever then brings the two together is seen at the next step.
    /// </summary>
    [Theory]
    [InlineData(Wake.SomethingMovesIn)]
    [InlineData(Wake.ApartThenMovesIn)]
    [InlineData(Wake.GrowsIntoIt)]
    [InlineData(Wake.GainsACollider)]
    public void A_kinematic_collider_with_nothing_near_it_sees_what_comes_near(Wake wake)
    {
        using var world = new World();
        var keeper = Make.Ball(world, "keeper", Vector3.Zero, radius: 0.5f);
        // Beside the ball, the box's corner is 0.57 from its centre: their boxes meet, their shapes do not.
        var beside = new Vector3(0.9f, 0.9f, 0);
        // Starts at x = 5 to be moved in later, at x = 3 where the new arm will appear, or beside
        // the ball with only the boxes meeting.
        var a = Make.Box(world, "a", wake == Wake.SomethingMovesIn ? new(5, 0, 0) : wake == Wake.GainsACollider ? new(3, 0, 0) : beside,
            Vector3.One, trigger: true);
        using (world.Enter()) keeper.GetComponent<Rigidbody>()!.IsKinematic = true;
        var log = Make.Log(keeper);
        world.RunFrames(5);
        // Confirms the quiet state first; without it, an early enter could pass for the one
        // expected after the wake.
        Assert.Empty(log.Events);

        using (world.Enter())
        {
            switch (wake)
            {
                case Wake.SomethingMovesIn:
                case Wake.ApartThenMovesIn: a.Transform.Position = new(0.5f, 0, 0); break;
                // A radius of 0.7 reaches past the corner at 0.57 although neither object has
                // moved.
                case Wake.GrowsIntoIt: keeper.GetComponent<SphereCollider>()!.Radius = 0.7f; break;
                // The ball itself stays at the origin. The arm is its child and so belongs to its
                // body, which is why the log on the ball must hear what the arm touches at x = 3.
                case Wake.GainsACollider:
                    var arm = new SceneObject("arm");
                    arm.Transform.SetParent(keeper.Transform);
                    arm.Transform.Position = new(3, 0, 0);
                    arm.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
            }
        }
        world.RunFrames(3);
        // Three frames pass but one enter is expected, so an overlap that lasts is not announced
        // again.
        Assert.Equal(["enter a"], log.Events);
    }

    [Fact]
    public void Colliders_without_a_rigidbody_on_either_side_report_nothing()
    {
        using var world = new World();
        var a = Make.Box(world, "a", Vector3.Zero, Vector3.One, trigger: true);
        var b = Make.Box(world, "b", new(0.2f, 0, 0), Vector3.One);
        // The boxes overlap by 0.8 along x, so the empty logs come from the lack of a rigidbody
        // and not from distance.
        var logs = new[] { Make.Log(a), Make.Log(b) };
        world.RunFrames(5);
        Assert.All(logs, l => Assert.Empty(l.Events));
    }

    [Fact]
    public void A_trigger_child_of_a_body_moves_with_it_and_reports_to_the_body_and_itself()
    {
        using var world = new World();
        SceneObject ball, sensor;
        using (world.Enter())
        {
            ball = new SceneObject("ball");
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            var body = ball.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new(4, 0, 0);
            sensor = new SceneObject("sensor");
            // Keeps the sensor's local pose, which puts it at the ball's centre.
            sensor.Transform.SetParent(ball.Transform, keepWorld: false);
            var s = sensor.AddComponent<SphereCollider>();
            s.Radius = 1f;
            s.IsTrigger = true;
            // The sensor has no body of its own, so it must find the one on its parent.
            Assert.Same(body, s.AttachedRigidbody);
        }
        var player = Make.Box(world, "player", new(3, 0, 0), new(0.5f, 2, 0.5f));
        using (world.Enter()) player.AddComponent<Rigidbody>().IsKinematic = true;
        var ballLog = Make.Log(ball);
        var sensorLog = Make.Log(sensor);
        var playerLog = Make.Log(player);

        // The sensor reaches the player before the ball's own sphere does.
        world.RunFrames(25);
        // After 25 frames the ball is at x = 2. The sensor reaches 3, past the player's face at
        // 2.75, but the ball's own sphere only 2.2, so this enter can only have come through the
        // child.
        Assert.Equal(["enter player"], ballLog.Events.Where(e => e.StartsWith("enter")).ToList());
        Assert.Equal(["enter player"], sensorLog.Events);
        // The player is told of the collider that touched it, the sensor, and not just of the body
        // that carries it.
        Assert.Contains("enter sensor", playerLog.Events);
    }

    [Fact]
    public void A_collider_that_leaves_the_simulation_leaves_its_triggers()
    {
        using var world = new World();
        var zone = Make.Box(world, "zone", Vector3.Zero, new(4, 4, 4), trigger: true);
        var ball = Make.Ball(world, "ball", Vector3.Zero, gravity: false);
        var zoneLog = Make.Log(zone);
        var ballLog = Make.Log(ball);
        var collider = ball.GetComponent<Collider>()!;

        world.Step();
        Assert.Equal(["enter ball"], zoneLog.Events);

        collider.Enabled = false;
        world.Step();
        // A second step with the collider still off must not repeat the exit.
        world.Step();
        Assert.Equal(["enter ball", "exit ball"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], ballLog.Events);

        // Coming back while still inside the zone counts as a new overlap, so a second enter is
        // due.
        collider.Enabled = true;
        world.Step();
        Assert.Equal(["enter ball", "exit ball", "enter ball"], zoneLog.Events);

        ball.SetActive(false);
        world.Step();
        Assert.Equal(["enter ball", "exit ball", "enter ball", "exit ball"], zoneLog.Events);
        // The zone hears the ball go, but the ball's own log ends on an enter: its object is
        // inactive and gets no exit. With only the collider off, it did hear one.
        Assert.Equal(["enter zone", "exit zone", "enter zone"], ballLog.Events);
    }

    [Fact]
    public void A_destroyed_trigger_or_body_ends_its_overlaps_and_the_survivor_hears_it()
    {
        using var world = new World();
        var zone = Make.Box(world, "zone", Vector3.Zero, new(4, 4, 4), trigger: true);
        var ball = Make.Ball(world, "ball", Vector3.Zero, gravity: false);
        var other = Make.Ball(world, "other", new(1, 0, 0), gravity: false);
        var zoneLog = Make.Log(zone);
        var otherLog = Make.Log(other);
        world.Step();
        Assert.Equal(["enter ball", "enter other"], zoneLog.Events);

        // Destruction waits for the end of the frame, so one step carries it out and the next is
        // there to report the lost overlap.
        using (world.Enter()) Component.Destroy(ball);
        world.Step();   // destroyed at the end of this frame
        world.Step();
        // Only the ball's overlap ends; the other ball is still inside and keeps its pair.
        Assert.Equal(["enter ball", "enter other", "exit ball"], zoneLog.Events);

        using (world.Enter()) Component.Destroy(zone);
        world.Step();
        world.Step();
        Assert.Equal(["enter zone", "exit zone"], otherLog.Events);
        // The destroyed zone hears nothing of its own end, so its log stays at the three earlier
        // events.
        Assert.Equal(3, zoneLog.Events.Count);

        world.RunFrames(5);
        // More frames must not bring the exit a second time.
        Assert.Equal(["enter zone", "exit zone"], otherLog.Events);
    }

    [Fact]
    public void Turning_a_collider_solid_ends_its_trigger_overlap()
    {
        using var world = new World();
        var zone = Make.Box(world, "zone", Vector3.Zero, new(4, 4, 4), trigger: true);
        var player = Make.Box(world, "player", Vector3.Zero, Vector3.One);
        using (world.Enter()) player.AddComponent<Rigidbody>().IsKinematic = true;
        var log = Make.Log(zone);
        world.Step();
        zone.GetComponent<Collider>()!.IsTrigger = false;
        world.Step();
        // A single step gives both the exit of the old overlap and the hit of the new solid
        // contact, in that order.
        Assert.Equal(["enter player", "exit player", "hit player"], log.Events);
    }

    [Fact]
    public void Disabled_components_and_bodies_that_detect_nothing_hear_no_contacts()
    {
        using var world = new World();
        var zone = Make.Box(world, "zone", Vector3.Zero, new(4, 4, 4), trigger: true);
        var quiet = Make.Ball(world, "quiet", Vector3.Zero, gravity: false);
        // The ball sits at the zone's centre, so only this flag keeps it out of the zone's log.
        quiet.GetComponent<Rigidbody>()!.DetectCollisions = false;
        var heard = Make.Ball(world, "heard", new(1, 0, 0), gravity: false);
        var log = Make.Log(zone);
        var off = Make.Log(heard);
        // Silences the log component but not the collider beside it: the zone must still hear this
        // ball enter.
        off.Enabled = false;
        world.Step();
        Assert.Equal(["enter heard"], log.Events);
        Assert.Empty(off.Events);
    }

    /// <summary>Kinematic colliders made after one was destroyed, in its world or the next, meet only their own neighbours.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_collider_made_after_a_destroyed_one_meets_only_its_own_neighbours(bool nextWorld)
    {
        // Follows the first world until it is disposed; null then tells the cleanup that only the
        // later world is left.
        World? first = new World();
        var world = first;
        try
        {
            Make.Box(first, "post", Vector3.Zero, new(2, 2, 2));
            var coin = Kinematic(first, "coin", Vector3.Zero);
            var coinLog = Make.Log(coin);
            first.RunFrames(3);
            // The coin must have had a live pair before it is destroyed, or there would be nothing
            // for later colliders to take over wrongly.
            Assert.Equal(["enter post"], coinLog.Events);
            using (first.Enter()) Component.Destroy(coin);
            first.RunFrames(2);
            if (nextWorld)
            {
                // Disposed before the next world is made, so that the new one follows it as its
                // successor on this thread.
                first.Dispose();
                first = null;
                world = new World();
            }

            Make.Box(world, "wall", new(10, 0, 0), new(2, 2, 2));
            // The wall spans 9 to 11, so both boxes overlap it and each other, while the post at
            // the origin is far from both.
            var logs = new[] { Make.Log(Kinematic(world, "a", new(10, 0, 0))), Make.Log(Kinematic(world, "b", new(10.5f, 0, 0))) };
            world.RunFrames(3);
            Assert.All(logs, log => Assert.Contains("enter wall", log.Events));
            // The whole list is compared, so an event left from the coin, such as "enter post",
            // would fail here.
            Assert.Equal(["enter b", "enter wall"], logs[0].Events.Order());
            Assert.Equal(["enter a", "enter wall"], logs[1].Events.Order());
        }
        finally
        {
            world.Dispose();
            if (first is not null && first != world) first.Dispose();
        }
    }

    /// <summary>
    /// Makes a unit-sized trigger box with a kinematic body, which lets it report overlaps even
    /// with static colliders such as the post and the wall.
    /// </summary>
    static SceneObject Kinematic(World world, string name, Vector3 position)
    {
        var o = Make.Box(world, name, position, new(1, 1, 1), trigger: true);
        using (world.Enter()) o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }
}
