/*
 * Checks how a body turns forces, drag, frozen axes and bad values into motion, against figures
 * worked out by hand. A test makes a world and a ball, sets up the body, steps the world and reads
 * back position or velocity. Steps last 0.02 s, so a frame count stands for a time: 50 frames are
 * one second.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class RigidbodyTests
{
    static readonly Vector3 G = new(0, -9.81f, 0);

    [Theory]
    [InlineData(3f, 12f, 1f, 1f)]
    [InlineData(-5f, 8f, 2f, 4.5f)]
    [InlineData(0f, 20f, 0f, 0.2f)]
    public void A_velocity_change_launch_lands_on_the_parabola(float vx, float vy, float vz, float mass)
    {
        using var world = new World();
        var start = new Vector3(1, 0.5f, -2);
        var ball = Make.Ball(world, "ball", start);
        var body = ball.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        var v0 = new Vector3(vx, vy, vz);
        body.AddForce(v0, ForceMode.VelocityChange);

        // 100 frames are 2 s, hence the 2 (t) and 4 (t²) below: the first case must end at (7,
        // 4.88, 0), whatever its mass.
        world.RunFrames(100);

        var expected = start + v0 * 2 + 0.5f * G * 4;
        // Moving by the end-of-step velocity alone would land about 0.2 too low (half of 9.81 ×
        // 0.02 × 2), so this tolerance demands a closer step than that.
        Assert.True(Vector3.Distance(expected, ball.Transform.Position) < 0.05f, $"at {ball.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void A_solved_shot_reaches_its_target_at_the_flight_time()
    {
        using var world = new World();
        var start = new Vector3(0, 0.3f, 0);
        var target = new Vector3(5, 2, 20);
        const float t = 1.2f;
        var ball = Make.Ball(world, "ball", start);
        var flat = new Vector3(target.X - start.X, 0, target.Z - start.Z);
        // Rising 1.7 in 1.2 s takes 1.42 upward, plus 5.89 to make up for gravity at 9.81. The
        // flight time must equal the 60 frames run below.
        var launch = flat / t + new Vector3(0, (target.Y - start.Y) / t + 0.5f * world.Physics.Gravity.Length() * t, 0);
        ball.GetComponent<Rigidbody>()!.AddForce(launch, ForceMode.VelocityChange);

        world.RunFrames(60);

        Assert.True(Vector3.Distance(target, ball.Transform.Position) < 0.05f, $"at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 2f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float mass, float expected)
    {
        using var world = new World();
        var body = Make.Ball(world, "ball", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        body.Mass = mass;
        body.AddForce(new Vector3(10, 0, 0), mode);
        world.Step();
        Assert.Equal(expected, body.Velocity.X, 4);
        // No new force is given, so an unchanged velocity shows the first acted for one step only;
        // a lasting Force would read 0.2 here.
        world.Step();
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        using var world = new World();
        var a = Make.Ball(world, "a", new(0, 5, 0));
        var ab = a.GetComponent<Rigidbody>()!;
        ab.Freeze = BodyFreeze.All;
        ab.AddTorque(new(0, 50, 0), ForceMode.VelocityChange);

        var b = Make.Ball(world, "b", new(5, 5, 0), gravity: false);
        var bb = b.GetComponent<Rigidbody>()!;
        bb.Freeze = BodyFreeze.PositionY | BodyFreeze.RotationX | BodyFreeze.RotationZ;
        // The upward 3 must be dropped, while the 1 along x carries the ball from 5 to 6 in 50
        // frames.
        bb.Velocity = new(1, 3, 0);
        bb.AddTorque(new(5, 2, 5), ForceMode.VelocityChange);

        world.RunFrames(50);

        Assert.Equal(new Vector3(0, 5, 0), a.Transform.Position);
        Assert.Equal(Quaternion.Identity, a.Transform.Rotation);
        Assert.Equal(5, b.Transform.Position.Y, 4);
        Assert.Equal(6, b.Transform.Position.X, 2);
        // A turn about y leaves the up vector alone; one about x or z would tilt it.
        var up = Vector3.Transform(Vector3.UnitY, b.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-3f, "only the vertical spin is free");
        Assert.NotEqual(Quaternion.Identity, b.Transform.Rotation);
    }

    [Fact]
    public void Drag_slows_and_spin_is_capped()
    {
        using var world = new World();
        var body = Make.Ball(world, "ball", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        body.Drag = 1;
        body.Velocity = new(10, 0, 0);
        body.AddTorque(new(0, 100, 0), ForceMode.VelocityChange);
        world.RunFrames(50);
        // One second at drag 1 leaves about 10/e, or 3.7.
        Assert.InRange(body.Velocity.X, 3f, 4.5f);
        Assert.True(body.AngularVelocity.Length() <= body.MaxAngularSpeed + 1e-4f);
    }

    [Fact]
    public void Invalid_values_are_refused_with_an_error()
    {
        using var world = new World();
        var body = Make.Ball(world, "ball", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        using (world.Enter())
        {
            body.Velocity = new(float.NaN, 0, 0);
            body.AddForce(new(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
            body.Mass = -1;
        }
        world.Step();
        // Gravity is off, so any speed here would come from the NaN or the infinite impulse. The
        // three refusals make the three errors.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(1, body.Mass);
        Assert.Equal(3, world.Log.ErrorCount);
    }
}
