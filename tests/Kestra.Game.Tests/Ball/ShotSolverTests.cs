/*
 * Follows a shot from the solver's formulas to the ball that flies by them. The first tests check
 * launch velocity and flight time alone, then one compares a real flight with the prediction. The
 * rest send BallShotStart on the bus and inspect the BallShoot event that comes out of it; the bus
 * delivers during the send, so no frame has to run in between. A shot needs a shooter, either the
 * player holding the ball or the one named in the record.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Ball;

public class ShotSolverTests
{
    /// <summary>
    /// Must match the world's gravity, whose length the solver is given; otherwise the landing
    /// point computed here would drift from the target.
    /// </summary>
    static readonly Vector3 G = new(0, -9.81f, 0);

    [Theory]
    [InlineData(0, 0.5f, 0, 7.5f, 1.2f, 21, 1.2f)]
    [InlineData(-5, 0.3f, -8, -3.5f, 5.8f, 21, 2)]
    [InlineData(3, 1, 4, 3, 6, 4, 0.8f)]        // straight up: no horizontal speed at all
    [InlineData(0, 300.5f, 0, 4, 301, 21, 1.5f)] // a raised pitch changes nothing
    public void The_launch_velocity_reaches_the_target_in_the_given_time(float ox, float oy, float oz, float tx, float ty, float tz, float t)
    {
        using var world = new World();
        using var _ = world.Enter();
        var origin = new Vector3(ox, oy, oz);
        var target = new Vector3(tx, ty, tz);
        var v = ShotSolver.LaunchVelocity(origin, target, t, Physics.Gravity.Length());
        // Constant acceleration, start + v * t + G * t² / 2, evaluated independently of the
        // solver, so the velocity is checked by where it leads.
        var landing = origin + v * t + 0.5f * G * t * t;
        Assert.Equal(target.X, landing.X, 3);
        Assert.Equal(target.Y, landing.Y, 3);
        Assert.Equal(target.Z, landing.Z, 3);
        // Compared exactly, since a zero distance divided by the time leaves no rounding error.
        if (ox == tx && oz == tz) Assert.Equal(Vector2.Zero, new Vector2(v.X, v.Z));
    }

    /// <summary>
    /// The time is distance / (strength * 0.3 * multiplier): 30 / (60 * 0.3) is 30 / 18, about 1.67
    /// s. A zero or negative speed, a NaN distance or a result above the limit gives the longest
    /// flight, and a zero distance gives the shortest.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 1, 30 / 18f)]
    [InlineData(30, 60, 2, 30 / 36f)]                 // the speed multiplier divides the time
    [InlineData(30, 0, 1, ShotSolver.MaxFlightTime)]   // no strength
    [InlineData(30, 60, 0, ShotSolver.MaxFlightTime)]  // no multiplier
    [InlineData(30, -60, 1, ShotSolver.MaxFlightTime)]
    [InlineData(0, 60, 1, ShotSolver.MinFlightTime)]   // from the target point itself
    [InlineData(float.NaN, 60, 1, ShotSolver.MaxFlightTime)]
    [InlineData(1000, 1, 1, ShotSolver.MaxFlightTime)]
    public void Flight_times_follow_distance_over_strength_and_stay_finite(float distance, float strength, float multiplier, float expected)
    {
        Assert.Equal(expected, ShotSolver.FlightTime(distance, strength, multiplier), 4);
    }

    /// <summary>
    /// Origin and target coincide, so a plain division by a time of 0 would be 0 / 0. The three
    /// components are added because one NaN or infinity makes the sum non-finite too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_degenerate_flight_time_gives_a_finite_launch(float t)
    {
        using var world = new World();
        using var _ = world.Enter();
        var v = ShotSolver.LaunchVelocity(new Vector3(1, 1, 1), new Vector3(1, 1, 1), t, Physics.Gravity.Length());
        Assert.True(float.IsFinite(v.X + v.Y + v.Z));
    }

    [Fact]
    public void A_launched_ball_arrives_where_and_when_the_solver_said()
    {
        using var s = new PitchScene(players: false);
        var start = new Vector3(-4, 1, -6);
        var target = new Vector3(5, 4, 12);
        s.Ball.Transform.Position = start;
        s.Ball.CalculateForceAndShootBall(start, target, 1.2f);
        Assert.True(s.Ball.IsShooting);
        Assert.True(s.Ball.IsLoose);
        // 60 frames of 0.02 s make the 1.2 s asked for; the tolerance of 0.05 leaves room for the
        // error of stepwise motion.
        s.World.RunFrames(60);
        Assert.True(Vector3.Distance(target, s.Ball.Transform.Position) < 0.05f, $"the ball is at {s.Ball.Transform.Position}");
    }

    /// <summary>
    /// With a kick strength of 20 the factor is 1 + 2 * aim. Aim 0.5 gives 40, which is short of
    /// the 80 needed over a distance of 40, while 20 over 10.05 misses its limit of 20.1 by a
    /// little.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, true)]     // strength 20 over 10: exactly twice the distance
    [InlineData(0, 10.05f, 1, false)]
    [InlineData(1, 10, 3, true)]
    [InlineData(0.5f, 40, 2, false)]
    public void A_shot_takes_its_strength_from_the_aim_and_flags_power_at_twice_the_distance(float aim, float distance, float factor, bool power)
    {
        using var s = new PitchScene();
        var shooter = s.Players[1];
        shooter.KickStrength = 20;
        s.GiveBall(1);
        EventData? shot = null;
        s.Bus.RegisterListener(GameEvent.BallShoot, d => shot = d);
        var start = new Vector3(0, 0.5f, 0);
        var aimPoint = start + new Vector3(0, 0, distance);
        // Without an offset the target in the event equals the aim point exactly.
        s.Match.BallShootOffset = Vector2.Zero;
        var data = new EventData();
        data.AddVector3(nameof(EventKeys.GoalShotPosition), aimPoint);
        data.AddVector3(nameof(EventKeys.BallPosition), start);
        data.AddFloat(nameof(EventKeys.AimPercent), aim);
        s.Bus.SendEvent(GameEvent.BallShotStart, data);

        Assert.NotNull(shot);
        Assert.Equal(20 * factor, shot.GetFloat(nameof(EventKeys.KickForce), -1), 4);
        Assert.Equal(20 * factor, s.Ball.ShotStrength, 4);
        // The default is the opposite of the expected flag, so an event that lacks the flag fails
        // instead of passing by chance.
        Assert.Equal(power, shot.GetBool(!power));
        Assert.Equal(1, shot.GetInt(nameof(EventKeys.PlayerID), -1));
        Assert.Equal(aimPoint, shot.GetVector3(Vector3.Zero));
        // In BallShoot this key holds the target, whereas in BallShotStart it holds the place the
        // ball leaves from.
        Assert.Equal(aimPoint, shot.GetVector3(nameof(EventKeys.BallPosition), Vector3.Zero));
        Assert.False(shooter.HasBall);
        // The shooter's ID stays on the ball after he has lost it, which is what lets the contact
        // grace recognise him.
        Assert.Equal(1, s.Ball.PlayerColliderId);
    }

    [Fact]
    public void The_shot_moves_the_aim_across_and_up_by_the_keepers_offset_never_in_depth()
    {
        using var s = new PitchScene();
        s.GiveBall(0);
        EventData? shot = null;
        s.Bus.RegisterListener(GameEvent.BallShoot, d => shot = d);
        s.Match.BallShootOffset = new Vector2(1.5f, -0.5f);
        var data = new EventData();
        data.AddVector3(nameof(EventKeys.GoalShotPosition), new Vector3(2, 3, 21));
        s.Bus.SendEvent(GameEvent.BallShotStart, data);
        // 2 + 1.5 = 3.5 across and 3 - 0.5 = 2.5 up, while the depth of 21 stays as aimed.
        Assert.Equal(new Vector3(3.5f, 2.5f, 21), shot!.GetVector3(Vector3.Zero));
    }

    /// <summary>
    /// No strength means no speed to divide by, so the flight takes the longest time. The position
    /// is checked some frames later as well, because a bad velocity would spread into it.
    /// </summary>
    [Fact]
    public void A_shot_without_strength_still_flies_finitely()
    {
        using var s = new PitchScene();
        s.Players[0].KickStrength = 0;
        s.GiveBall(0);
        var data = new EventData();
        data.AddVector3(nameof(EventKeys.GoalShotPosition), new Vector3(0, 1, 21));
        s.Bus.SendEvent(GameEvent.BallShotStart, data);
        var v = s.Ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(float.IsFinite(v.X + v.Y + v.Z));
        s.World.RunFrames(5);
        var p = s.Ball.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));
    }

    [Fact]
    public void A_shot_with_nobody_holding_the_ball_is_refused()
    {
        using var s = new PitchScene();
        int shots = 0;
        s.Bus.RegisterListener(GameEvent.BallShoot, _ => shots++);
        var data = new EventData();
        // Nobody has been given the ball and header ID 5 yields no shooter either, so the command
        // ends with a log line and the ball stays out of play.
        data.AddInt("PlayerHeadShot", 5);
        s.Bus.SendEvent(GameEvent.BallShotStart, data);
        Assert.Equal(0, shots);
        Assert.False(s.Ball.IsLoose);
        Assert.True(s.Logged("Got a shot command, but the player with the ball is null... what gives?"));
    }

    [Fact]
    public void A_header_shot_takes_its_shooter_from_the_record()
    {
        using var s = new PitchScene();
        // The ball is loose and nobody holds it, so the shooter can only come from PlayerHeadShot.
        s.Ball.EnableAndRelease();
        int shooter = -1;
        s.Bus.RegisterListener(GameEvent.BallShoot, d => shooter = d.GetInt(nameof(EventKeys.PlayerID), -1));
        var data = new EventData();
        data.AddInt("PlayerHeadShot", 1);
        data.AddVector3(nameof(EventKeys.GoalShotPosition), new Vector3(0, 1, 21));
        data.AddVector3(nameof(EventKeys.BallPosition), new Vector3(0, 2, 10));
        s.Bus.SendEvent(GameEvent.BallShotStart, data);
        Assert.Equal(1, shooter);
    }

    /// <summary>
    /// The upper bounds belong to their band: above 45 to 135 is the head, to 225 the right arm, to
    /// 315 the body. Whatever lies outside is the left arm, so -90 and 450 land there too, although
    /// wrapped to 270 and 90 they would give body and head.
    /// </summary>
    [Theory]
    [InlineData(30, EBossBodyPart.LeftArm)]
    [InlineData(45, EBossBodyPart.LeftArm)]
    [InlineData(45.01f, EBossBodyPart.Head)]
    [InlineData(135, EBossBodyPart.Head)]
    [InlineData(136, EBossBodyPart.RightArm)]
    [InlineData(225, EBossBodyPart.RightArm)]
    [InlineData(226, EBossBodyPart.Body)]
    [InlineData(315, EBossBodyPart.Body)]
    [InlineData(350, EBossBodyPart.LeftArm)]
    [InlineData(-90, EBossBodyPart.LeftArm)]   // not wrapped
    [InlineData(450, EBossBodyPart.LeftArm)]
    public void A_boss_shot_aims_at_a_body_part_by_the_flick_angle(float angle, EBossBodyPart part)
    {
        Assert.Equal(part, K_BallRigidbody.GetBossShotPart(angle));
    }
}
