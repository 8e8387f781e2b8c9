/*
 * Checks the visible side of the ball against the simulated one. The client mesh is steered by
 * ServerLocalWeight, where 1 follows the local flight and 0 follows the server, and the tests
 * sample that weight shortly before and after a change is due. Other tests cover what is shown
 * while somebody holds the ball, the shadow on the ground and the reuse of explosion effects.
 * Times are turned into frames of 0.02 s, so checks keep a small distance from the exact moment.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Ball;

namespace Kestra.Game.Tests.Ball;

/// <summary>What a player sees of the ball: the client mesh, the ball at the foot, the keeper's held ball.</summary>
public class BallPresentationTests
{
    [Fact]
    public void For_a_shot_the_mesh_follows_the_local_flight_for_the_flight_time_then_the_server()
    {
        using var s = new PitchScene(players: false);
        var mesh = s.Ball.ClientBall!;
        s.Ball.Transform.Position = new Vector3(0, 1, 0);
        s.Ball.CalculateForceAndShootBall(new Vector3(0, 1, 0), new Vector3(0, 1, 12), 1.2f);
        Assert.True(mesh.IsActive);
        Assert.Equal(1.2f, mesh.LocalTrackingTime);
        // Samples one frame before the 1.2 s flight ends; the next check falls one frame after it,
        // so the switch has to happen in between.
        s.Seconds(1.18f);
        Assert.Equal(1, mesh.ServerLocalWeight);
        s.Seconds(0.04f);
        Assert.Equal(0, mesh.ServerLocalWeight);
    }

    /// <summary>
    /// The reset has two phases: at 0.2 s the weight is still fully local, at 0.36 s it is about
    /// half, and at 0.56 s the server has taken over.
    /// </summary>
    [Fact]
    public void A_weight_reset_follows_the_local_ball_then_blends_to_the_server_over_the_rest()
    {
        using var s = new PitchScene(players: false);
        var mesh = s.Ball.ClientBall!;
        mesh.Enable(Vector3.Zero, 0, false);
        s.Ball.ResetClientBallWeight();
        s.Seconds(0.2f);
        Assert.Equal(1, mesh.ServerLocalWeight);
        s.Seconds(0.16f);
        Assert.InRange(mesh.ServerLocalWeight, 0.4f, 0.6f);
        s.Seconds(0.2f);
        Assert.Equal(0, mesh.ServerLocalWeight);
    }

    [Fact]
    public void A_shot_within_the_last_ones_tracking_runs_beside_it_and_a_reset_stops_both()
    {
        using var s = new PitchScene(players: false);
        var mesh = s.Ball.ClientBall!;
        s.Ball.CalculateForceAndShootBall(new Vector3(0, 1, 0), new Vector3(0, 1, 12), 1);
        s.Seconds(0.5f);
        s.Ball.CalculateForceAndShootBall(new Vector3(0, 1, 0), new Vector3(0, 1, 12), 0.6f);
        // The first run waits its own second, then blends over what the second shot's tracking time leaves of it
        // (0.4 s); the second run's wait ends later and sets 0, but the first keeps blending after it.
        s.Seconds(0.55f);
        // About 1.05 s after the first shot its blend has run 0.05 of 0.4 s, so the weight is near
        // 1 - 0.125 = 0.875.
        Assert.InRange(mesh.ServerLocalWeight, 0.8f, 0.95f);
        s.Seconds(0.1f);
        // At about 1.15 s the second run has already set 0, at 1.1 s, but the first writes its own
        // value again: 1 - 0.15 / 0.4 = 0.625.
        Assert.InRange(mesh.ServerLocalWeight, 0.5f, 0.75f);
        s.Seconds(0.3f);
        Assert.Equal(0, mesh.ServerLocalWeight);
        // Again, and a reset in the middle: only the reset's own run is left.
        s.Ball.CalculateForceAndShootBall(new Vector3(0, 1, 0), new Vector3(0, 1, 12), 1);
        s.Seconds(0.5f);
        s.Ball.CalculateForceAndShootBall(new Vector3(0, 1, 0), new Vector3(0, 1, 12), 0.6f);
        s.Ball.ResetClientBallWeight();
        // This is the same moment, about 1.15 s, at which the first pair still gave 0.625; a 0
        // here shows that the reset ended the older run.
        s.Seconds(0.65f);
        Assert.Equal(0, mesh.ServerLocalWeight);
        // Runs on past the end of both shots' tracking, so a run that survived the reset would
        // have time to change the weight.
        s.Seconds(0.5f);
        Assert.Equal(0, mesh.ServerLocalWeight);
    }

    [Fact]
    public void Offline_the_mesh_closes_on_the_local_ball_and_hides_when_the_ball_is_taken()
    {
        using var s = new PitchScene();
        var mesh = s.Ball.ClientBall!;
        var body = s.Ball.GetComponent<Rigidbody>()!;
        s.Ball.EnableAtPosition(new Vector3(3, 4, 5));
        // Without gravity the local ball holds still at its new place, leaving the mesh a fixed
        // gap of six units to close in two seconds.
        body.UseGravity = false;
        s.Ball.Transform.Position = new Vector3(-3, 4, 5);
        s.Seconds(2);
        Assert.True(Vector3.Distance(mesh.Transform.Position, s.Ball.Transform.Position) < 0.01f);
        Assert.True(mesh.GetComponent<Renderer>()!.IsVisible);
        s.Ball.PickUp(0);
        Assert.False(mesh.IsActive);
        Assert.False(mesh.GetComponent<Renderer>()!.IsVisible);
    }

    [Fact]
    public void The_ball_at_the_foot_rolls_out_and_back_waiting_a_frame_at_each_end()
    {
        using var s = new PitchScene();
        var attached = s.Players[0].Ball!;
        // The run is measured from the resting offset, which is also where the ball must return
        // once it is no longer held.
        var start = attached.Transform.LocalPosition.Z;
        s.GiveBall(0);
        Assert.True(attached.IsShown);
        var zs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            s.World.Step();
            zs.Add(attached.Transform.LocalPosition.Z - start);
        }
        // 10 units a second: 0.2 per frame, the 0.5 run in three frames, then one frame still at the end.
        Assert.Equal(0.2f, zs[0], 3);
        Assert.Equal(0.4f, zs[1], 3);
        // A third full step would reach 0.6, so the run is cut off at 0.5.
        Assert.Equal(0.5f, zs[2], 3);
        Assert.Equal(0.5f, zs[3], 3);
        // Back at the stick's pace, which is none while standing: it stays out.
        Assert.Equal(0.5f, zs[11], 3);
        s.Players[0].HasBall = false;
        Assert.False(attached.IsShown);
        Assert.Equal(start, attached.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_keepers_held_ball_shows_with_its_renderer_and_asks_the_animator_to_hold()
    {
        using var s = new PitchScene();
        s.Genzo.ShowBall();
        var held = s.Genzo.GenzoBall!;
        Assert.True(held.GetComponent<Renderer>()!.IsVisible);
        // The renderer switches at once, but the animator's flag is read only after two frames
        // have run.
        s.World.RunFrames(2);
        Assert.True(s.KeeperAnimator.GetBool("HasBall"));
        s.Genzo.HideBall();
        Assert.False(held.GetComponent<Renderer>()!.IsVisible);
        s.World.RunFrames(2);
        Assert.False(s.KeeperAnimator.GetBool("HasBall"));
    }

    [Fact]
    public void The_shadow_lies_on_the_pitch_under_the_ball_and_shrinks_as_it_rises()
    {
        using var s = new PitchScene(players: false);
        var mesh = s.Ball.ClientBall!;
        var shadow = mesh.GetComponentInChildren<K_BallShadow>()!;
        // The held ball stays put, so the mesh does too.
        s.Ball.Transform.Position = new Vector3(2, s.Ground + 0.3f, 3);
        mesh.Enable(s.Ball.Transform.Position, 0, false);
        s.World.RunFrames(2);
        // The shadow keeps the ball's X and Z but sits 0.1 above the ground, and its height below
        // the ball is counted from there.
        Assert.True(Vector3.Distance(new Vector3(2, s.Ground + 0.1f, 3), shadow.Transform.Position) < 1e-4f, $"shadow at {shadow.Transform.Position}");
        Assert.True(shadow.GetComponent<Renderer>()!.IsVisible);
        float low = shadow.Transform.LossyScale.X;
        s.Ball.Transform.Position = new Vector3(2, s.Ground + 20.1f, 3);
        mesh.Enable(s.Ball.Transform.Position, 0, false);
        s.World.RunFrames(2);
        // The scale goes from 1 down to 0.3 over a height of 40. At 20 above the shadow the factor
        // is 0.65, and at 0.2 it is 0.9965. Since low was measured at 0.2, it is divided by that
        // factor first, giving about 0.652 of low.
        Assert.Equal(low * (1 + (0.3f - 1) * 0.5f) / (1 + (0.3f - 1) * 0.2f / 40), shadow.Transform.LossyScale.X, 3);
        mesh.Disable();
        s.World.RunFrames(1);
        Assert.False(shadow.GetComponent<Renderer>()!.IsVisible);
    }

    [Fact]
    public void An_explosion_plays_where_the_ball_is_and_is_put_away_three_seconds_later_for_the_next_one()
    {
        using var s = new PitchScene(players: false);
        // Returns the one explosion that was not found before the call. A reused system still
        // counts as new, because one that has been put away is inactive and missing from the
        // earlier search.
        ParticleSystem Explode(Vector3 at)
        {
            s.Ball.Transform.Position = at;
            var before = s.World.FindObjectsOfType<ParticleSystem>().ToHashSet();
            s.Ball.Explode();
            return Assert.Single(s.World.FindObjectsOfType<ParticleSystem>(), p => !before.Contains(p) && p.Name.StartsWith("BallExplosion", StringComparison.Ordinal));
        }

        var first = Explode(new Vector3(1, 1, 2));
        Assert.True(first.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 2), first.Transform.Position);
        s.Seconds(2.9f);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        s.Seconds(0.2f);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        var second = Explode(new Vector3(-3, 1, 0));
        Assert.Same(first, second);
        Assert.True(second.IsPlaying);
        Assert.Equal(new Vector3(-3, 1, 0), second.Transform.Position);
        // The reused system gets its own three seconds, counted from the second explosion.
        s.Seconds(3.1f);
        Assert.False(second.SceneObject.ActiveInHierarchy);
    }
}
