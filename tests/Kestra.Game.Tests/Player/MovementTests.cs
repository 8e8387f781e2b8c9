/*
 * Checks how stick, keyboard and AI input become facing, running and animation playback speed for
 * the players. A test builds a PlayerFixture, makes the tagged stick where it needs one, writes
 * input, runs frames and reads the result from the movement, the controller or the animator. The
 * fixture comes before Stick(), because it enters the world and the stick's SceneObject is given
 * none. P0 is the human and P1 the AI, whose input is written straight to AIInput.
 */
using Kestra.Engine;
using Kestra.Game.Controls;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Player;

public class MovementTests
{
    /// <summary>A bare stick the movement finds by its tag; switched off, so tests write its output directly.</summary>
    static K_AnalogArea Stick()
    {
        var stick = new SceneObject("Stick") { Tag = "Joystick" }.AddComponent<K_AnalogArea>();
        stick.Enabled = false;
        return stick;
    }

    static float Yaw(K_PlayerController p) => p.PlayerMovement!.NormalizedPlayerAngle;

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Any_deflection_runs_at_the_full_factor(float deflection)
    {
        using var f = new PlayerFixture();
        // 0.05, 0.5 and 1 must end at the same 1.5, so the stick gives a direction and its
        // deflection does not scale the pace.
        Stick().Position = new Vector3(deflection, 0, 0);
        f.Frames(2);
        var movement = f.P0.PlayerMovement!;
        Assert.Equal(1.5f, movement.AnalogPercent);
        Assert.Equal(1.5f * movement.BaseMovementAnimationSpeed, PlayerFixture.AnimatorOf(f.P0).Speed);
        Assert.True(f.P0.IsMoving);
    }

    [Fact]
    public void The_run_factor_drops_with_the_ball_and_the_speed_stat_scales_playback()
    {
        using var f = new PlayerFixture();
        var movement = f.P0.PlayerMovement!;
        // A speed stat of 70 makes the human's base playback exactly 1, so the 1.3 run factor
        // shows up unscaled in the animator below.
        movement.PlayerSpeed = 70;
        Assert.Equal(1, movement.BaseMovementAnimationSpeed);
        f.GiveBall(f.P0);
        Stick().Position = new Vector3(0, 1, 0);
        f.Frames(2);
        // Holding the ball takes 0.2 off the factor: 1.5 becomes 1.3.
        Assert.Equal(1.3f, movement.AnalogPercent, 5);
        Assert.Equal(1.3f, PlayerFixture.AnimatorOf(f.P0).Speed, 5);
        // The opponent's difficulty scales its own playback.
        f.P1.PlayerMovement!.PlayerSpeed = 70;
        f.P1.AIController!.Difficulty = AIDifficulty.Normal;
        // The same stat of 70 gives 1 for the human but 1.2 for an AI at Normal.
        Assert.Equal(1.2f, f.P1.PlayerMovement.BaseMovementAnimationSpeed, 5);
    }

    [Fact]
    public void A_frozen_player_never_runs()
    {
        using var f = new PlayerFixture();
        var movement = f.P0.PlayerMovement!;
        movement.SpeedMultiplier = 0;
        f.GiveBall(f.P0);
        Stick().Position = new Vector3(1, 1, 0);
        f.Frames(3);
        // The multiplier scales the 1.5 but not the ball's deduction, which fits 1.5 × 0 - 0.2 =
        // -0.2. A factor below zero has to count as standing, with playback left at 1 and not run
        // backwards.
        Assert.Equal(-0.2f, movement.AnalogPercent, 5);
        Assert.False(f.P0.IsMoving);
        Assert.Equal(1, PlayerFixture.AnimatorOf(f.P0).Speed);
        Assert.Equal("Idle", PlayerFixture.State(f.P0));
    }

    [Fact]
    public void The_ai_steers_its_player_and_the_stick_steers_the_human()
    {
        using var f = new PlayerFixture();
        Stick().Position = new Vector3(1, 0, 0);
        f.P1.PlayerMovement!.AIInput = new Vector3(-1, 0, 0);
        f.Frames(60);
        // Yaw is measured from stick up as 0, so right is 90. It is normalized to positive angles,
        // which makes left 270 and not -90.
        Assert.InRange(Yaw(f.P0), 85, 95);
        Assert.InRange(Yaw(f.P1), 265, 275);
        // The fixture spawns the players at x = -5 and x = 5, so both must have covered more than
        // three units in their own direction.
        Assert.True(f.P0.Transform.Position.X > -5 + 3);
        Assert.True(f.P1.Transform.Position.X < 5 - 3);
    }

    [Fact]
    public void Without_input_players_stand_but_keep_their_facing()
    {
        using var f = new PlayerFixture();
        var stick = Stick();
        stick.Position = new Vector3(1, 0, 0);
        f.P1.PlayerMovement!.AIInput = new Vector3(-1, 0, 0);
        f.Frames(60);
        // The game-wide switch stops the human and the AI alike, while the stick and AIInput still
        // hold their values.
        Grid.GameManager.InputEnabled = false;
        f.Frames(2);
        Assert.False(f.P0.IsMoving);
        Assert.False(f.P1.IsMoving);
        // Taken after two frames without input, once running has ended, so the position can be
        // compared exactly.
        var at = f.P0.Transform.Position;
        f.Frames(20);
        Assert.Equal(at, f.P0.Transform.Position);
        Assert.InRange(Yaw(f.P0), 85, 95);
        Assert.InRange(Yaw(f.P1), 265, 275);
        Grid.GameManager.InputEnabled = true;
        // The player's own switch stops only that player; P1 runs again on the AIInput it still
        // holds.
        f.P0.InputEnabled = false;
        f.Frames(2);
        Assert.False(f.P0.IsMoving);
        Assert.True(f.P1.IsMoving);
    }

    [Fact]
    public void While_jumping_the_stick_is_ignored()
    {
        using var f = new PlayerFixture();
        var stick = Stick();
        stick.Position = new Vector3(0, 1, 0);
        // The player must already run straight ahead, and the jump must have begun, before the
        // stick turns right. Otherwise the turn could come from ordinary steering.
        f.Frames(5);
        f.P0.AttemptToJump();
        f.Frames(2);
        stick.Position = new Vector3(1, 0, 0);
        f.Frames(20);
        // Guards the yaw check: had the player landed within these 20 frames, the stick would
        // steer again.
        Assert.True(f.P0.MidJump);
        Assert.InRange(Yaw(f.P0), 0, 5);
        Assert.Equal(1.5f, f.P0.PlayerMovement!.AnalogPercent);
    }

    [Fact]
    public void A_standing_slide_plays_fast_and_a_running_one_keeps_the_run_pace()
    {
        using var f = new PlayerFixture();
        f.P0.AttemptToSlide(0);
        f.Frames(2);
        // No stick exists in this world, so the slide starts from standing and plays at 2.
        Assert.Equal(2, PlayerFixture.AnimatorOf(f.P0).Speed);

        // The second fixture enters its own world on top of the first. Using declarations are
        // disposed in reverse order, so the scopes unwind correctly.
        using var g = new PlayerFixture();
        Stick().Position = new Vector3(0, 1, 0);
        g.Frames(5);
        g.P0.AttemptToSlide(0);
        g.Frames(2);
        Assert.True(g.P0.MidSlide);
        Assert.Equal(1.5f * g.P0.PlayerMovement!.BaseMovementAnimationSpeed, PlayerFixture.AnimatorOf(g.P0).Speed);
    }

    [Fact]
    public void The_run_carries_the_player_by_its_clip_s_root_motion()
    {
        using var f = new PlayerFixture();
        Stick().Position = new Vector3(0, 1, 0);
        var start = f.P0.Transform.Position;
        f.Frames(101); // one frame to start running, then two seconds of it
        float playback = PlayerFixture.AnimatorOf(f.P0).Speed;
        float run = Vector3.Distance(start, f.P0.Transform.Position);
        // The clip moves 6 units per second at playback 1. At a playback of 1.5, two seconds would
        // give 18 units, within 0.2.
        Assert.Equal(6 * playback * 2, run, 0.2f);
    }

    [Fact]
    public void The_arrow_keys_stand_in_for_an_idle_stick()
    {
        using var f = new PlayerFixture();
        // The stick is present but stays at zero, which is what lets the arrow key take over.
        Stick();
        new ScriptedInput(f.World).KeyDown(Key.RightArrow);
        f.Frames(30);
        Assert.True(f.P0.IsMoving);
        // Right is yaw 90; being past halfway is enough, as the turn need not be finished after 30
        // frames.
        Assert.True(Yaw(f.P0) > 45);
    }

    [Fact]
    public void The_space_key_slides_only_the_local_human_and_only_when_a_slide_may_start()
    {
        using var f = new PlayerFixture();
        Stick().Position = new Vector3(0, 1, 0);
        f.P1.PlayerMovement!.AIInput = new Vector3(0, 1, 0);
        var input = new ScriptedInput(f.World);
        f.Frames(5);
        // With regeneration off, stamina stays at 5, below the 10 a slide costs, when the key is
        // read.
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 5;
        input.KeyTap(Key.Space);
        f.Frames(2);
        Assert.False(f.P0.MidSlide);
        Assert.Equal(1, f.Bar0.Flashes);
        f.P0.Stamina = 50;
        input.KeyTap(Key.Space);
        f.Frames(2);
        Assert.True(f.P0.MidSlide);
        // P1 was running as well, so only its not being the local human keeps the key from sliding
        // it.
        Assert.False(f.P1.MidSlide);
    }
}
