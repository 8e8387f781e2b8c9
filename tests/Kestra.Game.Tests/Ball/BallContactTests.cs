/*
 * Exercises the ball's contact rules by placing it against a collider in a pitch scene and
 * stepping the physics. The outcome depends on the shot strength, on who released the ball last
 * and on how long ago. A slow ball is taken, a fast one staggers the player, and the releaser is
 * spared for a short grace. Results are read from the ball, the players and the event bus. The
 * last two tests check the switches behind these rules: collider states and the move in and out of
 * play.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Ball;

/// <summary>What the ball does when a player (or a part of one) touches it, with the real colliders.</summary>
public class BallContactTests
{
    /// <summary>The ball in play at a player's feet, its colliders on, as a kick or a drop leaves it.</summary>
    static void ReleaseAt(PitchScene s, K_PlayerController player, int lastHolder, float shotStrength = 0)
    {
        s.Ball.SetCollidersEnabled(true, false);
        s.Ball.EnableAndRelease();
        // This ID is compared with the toucher's to decide whether the grace applies; -1 names
        // nobody, so anyone may take the ball.
        s.Ball.PlayerColliderId = lastHolder;
        s.Ball.ShotStrength = shotStrength;
        // Without gravity the ball stays half a unit above the player's position until the step
        // finds the contact.
        s.Ball.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Ball.Transform.Position = player.Transform.Position + new Vector3(0, 0.5f, 0);
    }

    [Fact]
    public void A_resting_ball_touched_by_a_player_is_picked_up()
    {
        using var s = new PitchScene();
        var taken = new List<int>();
        // The default of -1 would show up in the list if the event carried no player; comparing
        // the whole list also rules out a second event.
        s.Bus.RegisterListener(GameEvent.BallTaken, d => taken.Add(d.GetInt(-1)));
        ReleaseAt(s, s.Players[1], lastHolder: -1);
        s.World.Step();
        Assert.Equal([1], taken);
        Assert.True(s.Players[1].HasBall);
        Assert.False(s.Ball.IsLoose);
        Assert.Equal(1, s.Ball.PlayerColliderId);
    }

    /// <summary>
    /// Strength 60 from player 0 meets player 1. The contact uses the shot up, so the strength
    /// falls to 0 and the gear spills once, while the stagger may take up to 30 frames to show.
    /// </summary>
    [Fact]
    public void A_flying_shot_knocks_the_player_over_and_is_not_taken()
    {
        using var s = new PitchScene();
        var spills = s.Count(GameEvent.GearBarf);
        ReleaseAt(s, s.Players[1], lastHolder: 0, shotStrength: 60);
        s.World.Step();
        Assert.True(s.Ball.IsLoose);
        Assert.False(s.Players[1].HasBall);
        Assert.Equal(0, s.Ball.ShotStrength);
        Assert.Equal(1, spills());
        Assert.True(s.Logged("The ball is approaching the player with shot strength 60"));
        Assert.True(s.World.RunUntil(() => s.Players[1].MidStagger, 30), "the player was not staggered");
    }

    /// <summary>
    /// The ball is taken just when holder and toucher differ. Both IDs appear on both sides, so a
    /// rule tied to one fixed ID, such as 0, would fail a row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]   // the shooter, within its grace
    [InlineData(1, 1, false)]   // player 1 as the shooter is spared just the same
    [InlineData(0, 1, true)]    // the other player may take it at once
    [InlineData(1, 0, true)]
    public void The_player_who_released_the_ball_is_spared_its_first_touches(int lastHolder, int toucher, bool taken)
    {
        using var s = new PitchScene();
        ReleaseAt(s, s.Players[toucher], lastHolder);
        s.World.Step();
        Assert.Equal(taken, s.Players[toucher].HasBall);
        Assert.Equal(!taken, s.Ball.IsLoose);
    }

    [Fact]
    public void A_shot_by_player_1_never_knocks_over_player_1_as_it_leaves_the_foot()
    {
        using var s = new PitchScene();
        var shooter = s.Players[1];
        var spills = s.Count(GameEvent.GearBarf);
        s.GiveBall(1);
        var foot = shooter.Ball!.Transform.Position;
        // Close above the foot with colliders on, the ball can touch its own shooter as the shot
        // starts.
        s.Ball.Transform.Position = foot + new Vector3(0, 0.3f, 0);
        s.Ball.SetCollidersEnabled(true, false);
        var data = new EventData();
        data.AddVector3(nameof(EventKeys.GoalShotPosition), new Vector3(0, 1, 21));
        data.AddVector3(nameof(EventKeys.BallPosition), foot);
        s.Bus.SendEvent(GameEvent.BallShotStart, data);
        s.World.RunFrames(3);
        // A knock-over resets the strength to 0, so a positive value after three frames shows that
        // no such contact was counted.
        Assert.True(s.Ball.ShotStrength > 0);
        Assert.Equal(0, spills());
        Assert.True(s.Ball.IsLoose);
    }

    [Fact]
    public void After_the_grace_the_shooter_takes_the_ball_again()
    {
        using var s = new PitchScene();
        ReleaseAt(s, s.Players[0], lastHolder: 0);
        s.World.Step();
        Assert.True(s.Ball.IsLoose);
        // The grace runs out, the colliders come on again and the touch is new.
        s.Ball.Transform.Position += new Vector3(0, 5, 0);
        // The 0.3 s outlasts the grace, as the zero timeout shows. The ball waits five units up
        // without gravity, so putting it back makes a new contact instead of continuing the old
        // one.
        s.Seconds(0.3f);
        Assert.Equal(0, s.Ball.CollisionIgnoreTimeout);
        s.Ball.Transform.Position = s.Players[0].Transform.Position + new Vector3(0, 0.5f, 0);
        s.World.Step();
        Assert.True(s.Players[0].HasBall);
    }

    /// <summary>
    /// Holder and toucher are both player 0, the pairing that is spared on a body touch; the wave's
    /// collider is what makes the difference.
    /// </summary>
    [Fact]
    public void A_slide_wave_of_the_shooter_takes_the_ball_even_within_its_grace()
    {
        using var s = new PitchScene();
        var wave = s.Players[0].PlayerShockwave!.GetComponent<Collider>()!;
        wave.Enabled = true;
        ReleaseAt(s, s.Players[0], lastHolder: 0);
        s.Ball.Transform.Position = wave.Transform.Position;
        s.World.Step();
        Assert.True(s.Players[0].HasBall);
    }

    [Fact]
    public void A_part_of_a_player_finds_its_controller_on_the_nearest_ancestor()
    {
        using var s = new PitchScene();
        var player = s.Players[1];
        // With the body's own collider off, only the foot can cause the contact, so a pickup
        // proves that the controller was found through the parent.
        player.GetComponent<Collider>()!.Enabled = false;
        // A foot right under the player: its parent's parent is the scene, not the player.
        var foot = new SceneObject(s.World, "Foot") { Tag = "Player" };
        foot.Transform.SetParent(player.Transform, keepWorld: false);
        foot.AddComponent<SphereCollider>().Radius = 0.3f;
        ReleaseAt(s, player, lastHolder: -1);
        s.World.Step();
        Assert.True(player.HasBall);
    }

    [Fact]
    public void A_bounce_clears_the_shot_and_cancels_the_keepers_pending_goal()
    {
        using var s = new PitchScene();
        // Sets up a goal waiting on a failed block. Player 0 is a real ID, so the cleared state
        // has to be -1 and not 0.
        s.Genzo.BlockFailed = true;
        s.Genzo.GoalPlayerId = 0;
        var bounces = s.Count(GameEvent.BallBounce);
        s.Ball.SetCollidersEnabled(true, false);
        s.Ball.EnableAndRelease();
        s.Ball.IsShooting = true;
        s.Ball.ShotStrength = 40;
        // Gravity is left alone here, unlike in ReleaseAt, because the ball has to fall to the
        // ground by itself within the 50 frames.
        s.Ball.Transform.Position = new Vector3(0, 0.5f, 0);
        Assert.True(s.World.RunUntil(() => bounces() > 0, 50));
        Assert.Equal(0, s.Ball.ShotStrength);
        Assert.False(s.Ball.IsShooting);
        Assert.False(s.Genzo.BlockFailed);
        Assert.Equal(-1, s.Genzo.GoalPlayerId);
    }

    [Fact]
    public void An_exploded_ball_is_not_taken_but_a_touch_ends_its_post_goal_state()
    {
        using var s = new PitchScene();
        ReleaseAt(s, s.Players[1], lastHolder: -1);
        // Lifted clear of the player first, so that the explosion happens before any touch; the
        // ball is then brought back down for the contact under test.
        s.Ball.Transform.Position += new Vector3(0, 5, 0);
        s.Ball.Boom();
        Assert.True(s.Ball.PostGoal);
        s.Ball.Transform.Position = s.Players[1].Transform.Position + new Vector3(0, 0.5f, 0);
        s.World.Step();
        Assert.False(s.Ball.PostGoal);
        Assert.False(s.Players[1].HasBall);
    }

    [Fact]
    public void Colliders_switch_on_and_off_and_never_push_against_a_players_body()
    {
        using var s = new PitchScene();
        var colliders = s.Ball.GetComponents<Collider>();
        s.Ball.SetCollidersEnabled(false, false);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        s.Ball.SetCollidersEnabled(true, excludeTriggers: true);
        // Excluding triggers turns on the solid colliders only, so the enabled state must be the
        // opposite of IsTrigger.
        Assert.All(colliders, c => Assert.Equal(!c.IsTrigger, c.Enabled));
        var body = s.Players[0].GetComponent<Collider>()!;
        // The solid colliders ignore the body, so a ball resting on a player does not shove him.
        Assert.All(colliders.Where(c => !c.IsTrigger), c => Assert.True(s.World.Physics.IsIgnoring(c, body)));
        Assert.True(s.Logged("Setting colliders to True"));
    }

    [Fact]
    public void Taking_the_ball_out_of_play_stops_it_and_puts_it_back_without_its_old_grace()
    {
        using var s = new PitchScene();
        var body = s.Ball.GetComponent<Rigidbody>()!;
        s.Ball.EnableAndRelease();
        // Gives the body a speed, so the zero velocity below comes from the detach and not from a
        // ball already at rest.
        body.Velocity = new Vector3(3, 0, 0);
        s.Ball.DisableAndAttach(null);
        Assert.False(s.Ball.IsLoose);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(BodyFreeze.All, body.Freeze);
        // The first release started a grace. Attaching drops what was left of it, and the second
        // release starts a full ReleaseGrace again.
        Assert.Equal(0, s.Ball.CollisionIgnoreTimeout);
        s.Ball.EnableAndRelease();
        Assert.Equal(K_BallRigidbody.ReleaseGrace, s.Ball.CollisionIgnoreTimeout);
        Assert.Equal(BodyFreeze.None, body.Freeze);
    }
}
