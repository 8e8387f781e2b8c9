/*
 * Checks that the player's animator, template and props fit the code that drives them. The first
 * test inspects the controller as data, without a world. The others build a PlayerFixture, start
 * an action and run frames, because states, clip events and log messages only appear as the world
 * steps.
 */
using System.Reflection;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Player;

public class PlayerContentTests
{
    [Fact]
    public void The_player_animator_is_sound_and_every_event_has_a_receiver()
    {
        var controller = GameContent.PlayerAnimator;
        Assert.Empty(controller.Validate());
        var receivers = new[] { typeof(K_PlayerController), typeof(K_PlayerMovement) };
        // Clip events name their function as a string, so a renamed method would break only at run
        // time. A receiver counts if it has a public instance method of that name without
        // parameters, on either component.
        foreach (var state in controller.Layers[0].States)
            foreach (var e in state.Events)
                Assert.Contains(receivers, t => t.GetMethod(e.Function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null);
        foreach (var name in new[] { "Speed", "KickVariation", "Shoot", "JumpKick", "Jump", "Slide", "Stagger", "Landmine", "Knockback", "Zap", "TakeBall", "Death" })
            Assert.Contains(controller.Parameters, p => p.Name == name);
    }

    [Theory]
    [InlineData("Shoot", 0, "Kick0")]
    [InlineData("Shoot", 3, "Kick3")]
    [InlineData("Shoot", 5, "Kick5")]
    [InlineData("Stagger", 0, "Stagger")]
    [InlineData("Zap", 0, "Zap")]
    [InlineData("Death", 0, "Death")]
    public void Every_action_plays_its_clip_and_comes_back_to_idle(string trigger, int variation, string state)
    {
        using var f = new PlayerFixture();
        var animator = PlayerFixture.AnimatorOf(f.P0);
        // The variation is set before the trigger, since it chooses the clip when the transition
        // is taken: Shoot with 3 must enter Kick3.
        animator.SetInteger("KickVariation", variation);
        animator.SetTrigger(trigger);
        f.Frames(1);
        Assert.Equal(state, PlayerFixture.State(f.P0));
        // 150 frames are three seconds, enough for these clips to end. Death is the exception and
        // holds its state, yet it too must not leave the player marked as mid-action.
        f.Frames(150);
        Assert.Equal(state == "Death" ? "Death" : "Idle", PlayerFixture.State(f.P0));
        Assert.False(f.P0.IsMidAction);
    }

    [Fact]
    public void A_kick_reaches_the_ball_partway_through_its_clip()
    {
        using var f = new PlayerFixture();
        int shots = 0;
        f.Match.EventManager.RegisterListener(GameEvent.BallShotStart, _ => shots++);
        f.GiveBall(f.P0);
        f.P0.OnPlayerFlick(new ShotRecord(0, null, 1));
        f.Frames(5);
        // After five frames the kick is under way but the ball has not been struck. The shot is
        // announced from within the clip, and exactly once by frame 45.
        Assert.Equal(0, shots);
        Assert.True(f.P0.MidKick);
        f.Frames(40);
        Assert.Equal(1, shots);
        Assert.False(f.P0.HasBall);
    }

    [Fact]
    public void The_player_template_and_its_props_build_cleanly_and_the_profile_s_look_resolves()
    {
        using var f = new PlayerFixture();
        var p = f.P0;
        Assert.Equal("Player", p.Tag);
        Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(p.Ball);
        Assert.NotNull(p.PlayerShockwave);
        Assert.Equal("PlayerShockwave", p.PlayerShockwave!.Tag);
        // The shockwave's collider must start disabled.
        Assert.False(p.PlayerShockwave.GetComponent<Collider>()!.Enabled);
        foreach (var name in new[] { "prop_cape", "prop_gag", "prop_headband", "prop_shades", "prop_crown", "prop_antenna" })
        {
            var prop = f.World.Instantiate(name, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayerProp>()!;
            // Attaching has to give the prop a parent; an unparented prop would stay where it was
            // instantiated.
            prop.Attach(p.DeformationSystem, null, 0);
            Assert.NotNull(prop.Transform.Parent);
        }
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        f.Frames(60);
        // Read last, so that a warning or error from building the template, attaching the props or
        // the LevelStart handling fails the test.
        Assert.Equal(0, f.World.Log.ErrorCount);
        Assert.Equal(0, f.World.Log.WarningCount);
    }
}
