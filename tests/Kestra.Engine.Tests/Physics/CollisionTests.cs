/*
 * Runs small scenes through the physics steps and checks how contacts move bodies and which hooks
 * the components hear. A test builds its own World, places objects with Make, puts a ContactLog on
 * those whose hooks matter, runs frames, and then compares positions, velocities and logged
 * events. Logs go on before the frames that make the contact, because a log holds just what it has
 * received. Components are added while the world is entered, either here or inside Make. Many
 * expected places follow from sizes: boxes with half widths 0.5 and 0.25 touch when their centres
 * are 0.75 apart.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_dropped_ball_bounces_and_comes_to_rest()
    {
        using var world = new World();
        Make.Ground(world);
        var ball = Make.Ball(world, "ball", new(0, 3, 0), radius: 0.25f, bounciness: 0.8f);
        var log = Make.Log(ball);
        var body = ball.GetComponent<Rigidbody>()!;

        float lowest = float.MaxValue, highestAfterBounce = 0;
        bool bounced = false;
        for (int i = 0; i < 250; i++)
        {
            world.Step();
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            if (body.Velocity.Y > 0) bounced = true;
            // Heights count from the first upward velocity on. Taken from the start, the maximum
            // would be the drop height of 3 and say nothing about the rebound.
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, y);
        }

        // Bounciness 0.8 against the ground's 0 gives 0.4: the first rebound reaches 0.25 + 2.75 × 0.4².
        Assert.InRange(highestAfterBounce, 0.64f, 0.74f);
        // One hit for the fall and at least one more after a rebound: the ball leaves the ground
        // in between, so a new landing is a new contact.
        Assert.True(log.Count("hit ground") >= 2, string.Join(", ", log.Events));
        Assert.True(lowest > 0.24f, $"sank to {lowest}");
        Assert.Equal(0.25f, ball.Transform.Position.Y, 2);
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");
        // A ball lying still keeps its contact, so 50 more frames must add no event. A contact
        // that was lost and made again would show up as another hit.
        int hits = log.Events.Count;
        world.RunFrames(50);
        Assert.Equal(hits, log.Events.Count);
    }

    /// <summary>
    /// The wall is 0.1 thick around z = 0 and the ball comes from z = -5, so comparing end
    /// positions alone could let a long step jump across it. The cases vary the speed, the ball's
    /// size and the angle of the wall.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.1f, 0f)]
    [InlineData(40f, 0.25f, 0f)]
    [InlineData(80f, 0.1f, 0f)]
    [InlineData(40f, 0.1f, 35f)]
    public void A_fast_ball_does_not_pass_through_a_thin_box(float speed, float radius, float yaw)
    {
        using var world = new World();
        // The yaw comes in degrees and the quaternion takes radians: 35 becomes about 0.611.
        var wall = Make.Box(world, "wall", new(0, 0, 0), new(4, 4, 0.1f), rotation: Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0));
        // Without gravity the ball keeps its height on the way to the wall, and bounciness gives
        // it the rebound that the check for a negative z velocity relies on.
        var ball = Make.Ball(world, "ball", new(0.3f, 0.2f, -5), radius, bounciness: 1, gravity: false);
        var log = Make.Log(ball);
        var wallLog = Make.Log(wall);
        ball.GetComponent<Rigidbody>()!.Velocity = new(0, 0, speed);

        world.RunFrames(30);

        Assert.True(ball.Transform.Position.Z < 0, $"ball at {ball.Transform.Position}");
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Z < 0, "it bounced back");
        // The whole lists are compared, so an impact reported twice fails just as a missed one
        // does.
        Assert.Equal(["hit wall"], log.Events);
        Assert.Equal(["hit ball"], wallLog.Events);
    }

    /// <summary>
    /// The gate is 0.05 thick, so the ball may be wholly before it at the end of one step and
    /// wholly behind it at the end of the next. Both events must still arrive, the entry first.
    /// </summary>
    [Fact]
    public void A_fast_ball_crossing_a_thin_trigger_enters_and_leaves_once()
    {
        using var world = new World();
        var gate = Make.Box(world, "gate", Vector3.Zero, new(4, 4, 0.05f), trigger: true);
        var ball = Make.Ball(world, "ball", new(0, 0, -5), 0.1f, gravity: false);
        var log = Make.Log(gate);
        ball.GetComponent<Rigidbody>()!.Velocity = new(0, 0, 40);
        world.RunFrames(30);
        Assert.Equal(["enter ball", "exit ball"], log.Events);
        // From z = -5 to beyond 5 is more than 10 units of travel: the trigger reported the ball
        // without stopping it.
        Assert.True(ball.Transform.Position.Z > 5);
    }

    [Fact]
    public void Both_sides_hear_a_collision_with_the_other_collider_and_a_normal_facing_them()
    {
        using var world = new World();
        var ground = Make.Ground(world);
        var ball = Make.Ball(world, "ball", new(0, 1, 0), 0.5f);
        var ballLog = Make.Log(ball);
        var groundLog = Make.Log(ground);
        world.RunFrames(30);

        Assert.Equal(["hit ground"], ballLog.Events);
        Assert.Equal(["hit ball"], groundLog.Events);
        // The ball's centre falls from 1 to 0.5 before it touches, which under a gravity of 9.81
        // gives an impact speed of about 3.1, since √(2 × 9.81 × 0.5) ≈ 3.13. The bound of -2
        // leaves room for stepping and still shows that the velocity is the one before the impact,
        // not after it.
        var (point, normal, relative) = ballLog.Hits[0];
        Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-4f, $"normal {normal}");
        Assert.True(MathF.Abs(point.Y) < 0.02f, $"point {point}");
        Assert.True(relative.Y < -2, $"relative velocity {relative}");
        // The same contact seen from the ground has the opposite normal, as the normal points at
        // the object that hears the hook.
        Assert.True(Vector3.Distance(-Vector3.UnitY, groundLog.Hits[0].Normal) < 1e-4f);
    }

    [Fact]
    public void A_ball_rolls_down_a_slope_spinning_the_way_it_rolls()
    {
        using var world = new World();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        Make.Box(world, "slope", new(0, -0.5f, 0), new(40, 1, 40), rotation: tilt);
        // The ball starts just above the slope: its centre is 1.1 × cos 0.2 ≈ 1.08 from the middle
        // plane of the box, less the half thickness 0.5 and the radius 0.5, which leaves a gap of
        // about 0.08.
        var ball = Make.Ball(world, "ball", new(0, 0.6f, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        world.RunFrames(100);

        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var g = world.Physics.Gravity;
        // Taking away the part of gravity along the surface normal leaves the part along the
        // slope. For a tilt of 0.2 about x this points towards +z and slightly down.
        var downhill = Vector3.Normalize(g - up * Vector3.Dot(g, up));
        Assert.True(Vector3.Dot(body.Velocity, downhill) > 1, $"velocity {body.Velocity}");
        // Rolling without slipping: spin = up × velocity / radius.
        var rolling = Vector3.Cross(up, body.Velocity) / 0.5f;
        // The tolerance grows with the speed: the spin may differ from pure rolling by a fifth of
        // the rolling spin.
        Assert.True(Vector3.Distance(rolling, body.AngularVelocity) < 0.2f * rolling.Length(), $"spin {body.AngularVelocity}, rolling {rolling}");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_resting_ball()
    {
        using var world = new World();
        Make.Ground(world);
        var ball = Make.Ball(world, "ball", new(0, 0.25f, 0));
        var pusher = Make.Box(world, "pusher", new(-2, 0.5f, 0), new(1, 1, 1));
        using (world.Enter())
        {
            pusher.AddComponent<Rigidbody>().IsKinematic = true;
            pusher.AddComponent<Mover>().Step = new(0.05f, 0, 0);
        }
        var log = Make.Log(ball);
        world.RunFrames(60);
        // Touching centres are 0.5 + 0.25 = 0.75 apart along x, so 0.7 allows the pusher to sink
        // 0.05 into the ball, the length of one of its steps.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.7f, $"ball {ball.Transform.Position}, pusher {pusher.Transform.Position}");
        // The ball also lies on the ground and may have logged that, so the list is searched
        // rather than compared whole.
        Assert.Contains("hit pusher", log.Events);
    }

    /// <summary>
    /// Neither side is dynamic here: the blocker has no rigidbody and the player is kinematic. The
    /// pair must still be reported, though nothing pushes the player out.
    /// </summary>
    [Fact]
    public void A_kinematic_player_walking_into_a_static_blocker_is_reported_once_and_not_stopped()
    {
        using var world = new World();
        var blocker = Make.Box(world, "blocker", Vector3.Zero, new(1, 2, 1));
        var player = Make.Box(world, "player", new(-3, 0, 0), new(0.5f, 2, 0.5f));
        using (world.Enter())
        {
            player.AddComponent<Rigidbody>().IsKinematic = true;
            player.AddComponent<Mover>().Step = new(0.1f, 0, 0);
        }
        var blockerLog = Make.Log(blocker);
        var playerLog = Make.Log(player);
        world.RunFrames(60);
        Assert.Equal(["hit player"], blockerLog.Events);
        Assert.Equal(["hit blocker"], playerLog.Events);
        // The boxes overlap while the player's x is between -0.75 and 0.75. Ending beyond 2.5
        // shows that it walked right through at its own pace.
        Assert.True(player.Transform.Position.X > 2.5f);
    }

    public enum Turn { StartsDetecting, BecomesKinematic }

    /// <summary>
    /// A body moving 0.1 a step into a blocker takes part in contacts only from some step on: its first hit still
    /// carries the velocity of its move since the step before.
    /// </summary>
    [Theory]
    [InlineData(Turn.StartsDetecting)]
    [InlineData(Turn.BecomesKinematic)]
    public void A_body_that_turns_into_a_detecting_kinematic_one_hits_with_its_last_step_velocity(Turn turn)
    {
        using var world = new World();
        var blocker = Make.Box(world, "blocker", Vector3.Zero, new(1, 2, 1));
        var player = Make.Box(world, "player", new(-3, 0, 0), new(0.5f, 2, 0.5f));
        Rigidbody body;
        using (world.Enter())
        {
            body = player.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // One case is kinematic from the start and waits for detection; the other starts as a
            // dynamic body without gravity, moved by its transform, and changes both settings
            // later.
            body.IsKinematic = turn == Turn.StartsDetecting;
            body.DetectCollisions = false;
            player.AddComponent<Mover>().Step = new(0.1f, 0, 0);
        }
        var log = Make.Log(player);
        // About 35 moves of 0.1 from -3 bring the player near 0.5, deep in the blocker, so the
        // contact is already there when detection is switched on.
        world.RunFrames(35);
        Assert.Empty(log.Events);
        float dt;
        using (world.Enter())
        {
            body.IsKinematic = true;
            body.DetectCollisions = true;
            dt = Time.FixedDelta;
        }
        world.RunFrames(1);
        Assert.Equal(["hit blocker"], log.Events);
        // A move of 0.1 in one fixed step is a velocity of 0.1 / dt. A body that began its record
        // of places at the switch would report zero instead.
        Assert.Equal(0.1f / dt, log.Hits[0].RelativeVelocity.X, 2);
    }

    public enum MovedBy { ItsTransform, ItsParent, MovePosition }

    /// <summary>
    /// A detecting kinematic body left at rest for a while (so the step stops reading it) is then moved 0.1 a step
    /// into a blocker: its hit carries the velocity of the move, however the move was made.
    /// </summary>
    [Theory]
    [InlineData(MovedBy.ItsTransform)]
    [InlineData(MovedBy.ItsParent)]
    [InlineData(MovedBy.MovePosition)]
    public void A_kinematic_body_moved_after_resting_hits_with_the_velocity_of_its_move(MovedBy how)
    {
        using var world = new World();
        Make.Box(world, "blocker", Vector3.Zero, new(1, 2, 1));
        var player = Make.Box(world, "player", new(-1.3f, 0, 0), new(0.5f, 2, 0.5f));
        SceneObject holder;
        float dt;
        using (world.Enter())
        {
            holder = new SceneObject("holder");
            // The holder stands at the origin, so becoming its child leaves the player at -1.3
            // whether world or local values are kept.
            player.Transform.SetParent(holder.Transform);
            player.AddComponent<Rigidbody>().IsKinematic = true;
            dt = Time.FixedDelta;
        }
        var log = Make.Log(player);
        world.RunFrames(20);
        Assert.Empty(log.Events);
        using (world.Enter())
        {
            // For a move by the parent the mover sits on the holder, so the player's own local
            // position stays as it is while its world position changes.
            var mover = (how == MovedBy.ItsParent ? holder : player).AddComponent<Mover>();
            mover.Step = new(0.1f, 0, 0);
            mover.ThroughBody = how == MovedBy.MovePosition;
        }
        // The player has to cover 0.55 to touch, so five moves leave it at -0.8 and the sixth, to
        // -0.7, overlaps. The loop ends at the first hit and gives up after ten frames.
        for (int i = 0; i < 10 && log.Events.Count == 0; i++) world.RunFrames(1);
        Assert.Equal(["hit blocker"], log.Events);
        Assert.Equal(0.1f / dt, log.Hits[0].RelativeVelocity.X, 2);
    }

    /// <summary>A kinematic body that moved and then stopped has no velocity left: a blocker moved against it later meets it at rest.</summary>
    [Fact]
    public void A_kinematic_body_that_stopped_meets_what_comes_later_at_rest()
    {
        using var world = new World();
        var blocker = Make.Box(world, "blocker", new(20, 0, 0), new(1, 2, 1));
        var player = Make.Box(world, "player", new(-3, 0, 0), new(0.5f, 2, 0.5f));
        Mover mover;
        using (world.Enter())
        {
            player.AddComponent<Rigidbody>().IsKinematic = true;
            mover = player.AddComponent<Mover>();
            mover.Step = new(0.1f, 0, 0);
        }
        var log = Make.Log(player);
        world.RunFrames(10);
        using (world.Enter()) mover.Step = Vector3.Zero;
        world.RunFrames(5);
        // Centres 0.5 apart overlap by 0.25, as the half widths add up to 0.75. The blocker has no
        // rigidbody, so setting its place gives it no velocity either.
        using (world.Enter()) blocker.Transform.Position = player.Transform.Position + new Vector3(0.5f, 0, 0);
        world.RunFrames(2);
        Assert.Equal(["hit blocker"], log.Events);
        Assert.Equal(Vector3.Zero, log.Hits[0].RelativeVelocity);
    }

    /// <summary>
    /// An inactive object takes no part in the steps, so the target must be kept through them: two
    /// frames leave it at the origin, and the first frame after activation brings it to 3.
    /// </summary>
    [Fact]
    public void A_move_given_before_the_body_joins_is_made_at_its_first_step()
    {
        using var world = new World();
        var o = Make.Box(world, "mover", Vector3.Zero, new(1, 1, 1));
        using (world.Enter())
        {
            o.SetActive(false);
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.MovePosition(new(3, 0, 0));
        }
        world.RunFrames(2);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        using (world.Enter()) o.SetActive(true);
        world.RunFrames(1);
        Assert.Equal(new Vector3(3, 0, 0), o.Transform.Position);
    }

    /// <summary>
    /// Gives a contact one receiver that fails, to show that the failure stays with that receiver.
    /// </summary>
    sealed class Faulty : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("broken hook");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_hear_the_contact()
    {
        using var world = new World();
        var ground = Make.Ground(world);
        var ball = Make.Ball(world, "ball", new(0, 1, 0));
        using (world.Enter()) ball.AddComponent<Faulty>();
        var log = Make.Log(ball);
        var groundLog = Make.Log(ground);
        world.RunFrames(30);
        Assert.Equal(["hit ground"], log.Events);
        Assert.Equal(["hit ball"], groundLog.Events);
        // A single error: one contact was made, and the exception from it was logged once and not
        // thrown out of RunFrames.
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void Ignored_pairs_and_layers_that_do_not_meet_never_touch()
    {
        using var world = new World();
        var floor = Make.Box(world, "floor", new(0, -0.5f, 0), new(10, 1, 10));
        var zone = Make.Box(world, "zone", new(0, 2, 0), new(3, 1, 3), trigger: true);
        var ignored = Make.Ball(world, "ignored", new(-2, 4, 0));
        var masked = Make.Ball(world, "masked", new(2, 4, 0));
        // At z = 3 this ball falls beside the zone, which ends at z = 1.5, and lands on the floor.
        // It is the control that shows the floor still stops what is not excluded.
        var landing = Make.Ball(world, "landing", new(0, 4, 3));
        masked.Layer = 8;
        floor.Layer = 9;
        landing.Layer = 10;
        var floorCollider = floor.GetComponent<Collider>()!;
        world.Physics.IgnoreCollision(ignored.GetComponent<Collider>()!, floorCollider);
        world.Physics.IgnoreCollision(ignored.GetComponent<Collider>()!, zone.GetComponent<Collider>()!);
        world.Physics.SetLayersCollide(8, 9, false);
        // The checks below use this order: 0 ignored, 1 masked, 2 landing, 3 floor, 4 zone.
        var logs = new[] { Make.Log(ignored), Make.Log(masked), Make.Log(landing), Make.Log(floor), Make.Log(zone) };

        world.RunFrames(100);

        Assert.True(ignored.Transform.Position.Y < -5);
        Assert.True(masked.Transform.Position.Y < -5);
        Assert.Equal(0.25f, landing.Transform.Position.Y, 2);
        Assert.Empty(logs[0].Events);
        Assert.Empty(logs[1].Events);
        Assert.Equal(["hit floor"], logs[2].Events);
        Assert.Equal(["hit landing"], logs[3].Events);
        Assert.DoesNotContain("enter ignored", logs[4].Events);
        // Both questions are put in the reverse order of the calls that set them, so the rules
        // must hold whichever side is named first.
        Assert.True(world.Physics.IsIgnoring(floorCollider, ignored.GetComponent<Collider>()!));
        Assert.False(world.Physics.LayersCollide(9, 8));
    }

    [Fact]
    public void Restoring_an_ignored_pair_brings_the_contact_back()
    {
        using var world = new World();
        var floor = Make.Box(world, "floor", new(0, -0.5f, 0), new(10, 1, 10));
        var ball = Make.Ball(world, "ball", new(0, 2, 0));
        var pair = (ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        world.Physics.IgnoreCollision(pair.Item1, pair.Item2);
        // The second call must not count up: one restore has to undo both, or the ball would fall
        // through the floor.
        world.Physics.IgnoreCollision(pair.Item1, pair.Item2);
        world.Physics.IgnoreCollision(pair.Item1, pair.Item2, ignore: false);
        world.RunFrames(60);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The three pitches share the same x and z and differ just in height, by 100. A ball paired
    /// with the ground of another level would log an extra hit or rest at the wrong height.
    /// </summary>
    [Fact]
    public void Pitches_stacked_apart_stay_apart()
    {
        using var world = new World();
        var balls = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            Make.Ground(world, i * 100);
            balls.Add(Make.Ball(world, "ball" + i, new(0, i * 100 + 1, 0)));
        }
        // Select is lazy, so ToList is what adds the logs before the frames run. Without it they
        // would be added when first read, after the hits.
        var logs = balls.Select(Make.Log).ToList();
        world.RunFrames(60);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i * 100 + 0.25f, balls[i].Transform.Position.Y, 2);
            Assert.Equal(["hit ground"], logs[i].Events);
        }
    }
}
