/*
 * Checks what the computer player decides to do and how it moves and shoots. AiFixture supplies
 * the world, the ball and two players: Human is player 0, and Opponent is player 1, the one the AI
 * steers. A test sets up flags and positions, then sends a GameEvent, calls MakeDecision or
 * AIShot, or lets time run. It reads the outcome from Ai.State, Ai.MovementTarget,
 * Movement.AIInput or the recorded Flicks. World.Random.Script queues the coming random draws,
 * which are used up in order, so adding or reordering a draw in the AI shifts the meaning of the
 * scripted values.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using static Kestra.Game.Player.K_AIController;

namespace Kestra.Game.Tests.AI;

public class AIControllerTests
{
    [Fact]
    public void A_loose_ball_is_chased_but_not_for_five_seconds_after_a_goal()
    {
        using var f = new AiFixture().Boot();
        // High enough that standing still through these 7.1 seconds does not count as being stuck,
        // which would change the state.
        f.Ai.StuckThreshold = 100;
        f.Send(GameEvent.GoalSuccess, new EventData(0));
        f.RunSeconds(2.1f);   // the ball has blown up; it is put back into play
        f.Ball.IsLoose = true;
        // Brings the time since the goal to 4.9 s, just short of the five.
        f.RunSeconds(2.8f);
        Assert.Equal(AIState.Idle, f.Ai.State);
        f.RunSeconds(2.2f);   // the next think tick after the 5 s comes within the longest interval
        Assert.Equal(AIState.GettingBall, f.Ai.State);
        Assert.True(f.World.Log.Contains("Ho boi the ball!"));
    }

    /// <summary>
    /// The number is the largest offset per axis for that difficulty: a draw of 0 gives minus the
    /// noise and a draw of 1 gives plus the noise.
    /// </summary>
    [Theory]
    [InlineData(AIDifficulty.Easy, 2.222f)]
    [InlineData(AIDifficulty.Normal, 1.667f)]
    [InlineData(AIDifficulty.Hard, 1.333f)]
    public void The_aim_at_a_loose_ball_is_noisy_by_difficulty(AIDifficulty difficulty, float noise)
    {
        // Boot is not called, so the scripted draws are in place before the Step below makes the
        // first decision.
        using var f = new AiFixture(difficulty);
        f.Ball.Transform.Position = new Vector3(3, 0, -4);
        f.Ball.IsLoose = true;
        f.World.Random.Script(1f, 0f, 1f);   // think interval, then the noise in x (low end) and z (high end)
        f.World.Step();
        Assert.Equal(AIState.GettingBall, f.Ai.State);
        var target = f.Ai.MovementTarget!.Value;
        // On Easy the target is 3 - 2.222 = 0.778 in x and -4 + 2.222 = -1.778 in z, compared to
        // two decimals.
        Assert.Equal(3 - noise, target.X, 2);
        Assert.Equal(-4 + noise, target.Z, 2);
        // AIInput carries the world's z in its Y. It is the offset from the player to the target,
        // which equals the target here because the player stands at the origin.
        Assert.Equal(new Vector3(target.X, target.Z, 0), f.Movement.AIInput);
    }

    [Fact]
    public void Holding_the_ball_sends_it_to_a_shot_position_drawn_on_the_pitch()
    {
        using var f = new AiFixture().Boot();
        f.Opponent.HasBall = true;
        // The draws place x and then z: 0 gives -15 and 1 gives 15, so 0.5 would give the middle,
        // 0.
        f.World.Random.Script(0f, 1f);
        f.Ai.MakeDecision();
        Assert.Equal(AIState.GettingIntoKickPosition, f.Ai.State);
        Assert.Equal(new Vector3(-15, 0, 15), f.Ai.MovementTarget);
        // The position is kept for later decisions.
        f.Ai.State = AIState.Idle;
        // No draws are scripted for this decision, and the shot position must still be the one
        // drawn before.
        f.Ai.MakeDecision();
        Assert.Equal(new Vector3(-15, 0, 15), f.Ai.ShotPosition);
    }

    [Theory]
    [InlineData(49f, 0f, false)]
    [InlineData(50f, 0f, true)]
    [InlineData(50f, 1f, false)]
    public void A_jump_kick_needs_fifty_stamina_and_a_coin_toss(float stamina, float toss, bool jumpKick)
    {
        using var f = new AiFixture().Boot();
        f.Opponent.HasBall = true;
        // Two middle draws put the shot position where the AI stands, so it can kick without
        // walking first.
        f.World.Random.Script(0.5f, 0.5f);   // shot position (0, 0, 0): the AI is already there
        f.Send(GameEvent.BallTaken, new EventData(1));
        f.Opponent.Stamina = stamina;
        // Below 50 stamina no coin is tossed, so only the two draws for the shot are queued. A
        // toss value left in the queue would be taken as the shot's angle.
        f.World.Random.Script(stamina >= 50 ? new[] { toss, 0.5f, 0.5f } : new[] { 0.5f, 0.5f });
        f.World.Step();
        // A plain kick shoots in this frame; a jump kick jumps first and shoots 0.2 s later.
        Assert.Equal(!jumpKick, f.Flicks.Any(x => x.Frame == f.World.Time.Frame));
    }

    [Fact]
    public void The_shot_angle_stays_within_ten_and_one_hundred_seventy_degrees()
    {
        using var f = new AiFixture().Boot();
        f.Opponent.HasBall = true;
        f.Opponent.Precision = 60;
        // Each shot takes two draws, the angle and then the aim: 0 and 0.25 for the first, 1 and 1
        // for the second. The angle draw maps 0 to 10 degrees and 1 to 170.
        f.World.Random.Script(0f, 0.25f, 1f, 1f);
        f.Ai.AIShot();
        f.Ai.AIShot();
        Assert.Equal([10f, 170f], f.Flicks.Select(x => x.Data.GetFloat("FlickAngle", -1)));
        var first = f.Flicks[0].Data;
        // ShotPrecision is 100 minus the player's Precision of 60. The -1 fallbacks make a missing
        // entry fail instead of passing as a plausible value.
        Assert.Equal((1, 0.25f, 40f), (first.GetInt("PlayerID", -1), first.GetFloat("AimPercent", -1), first.GetFloat("ShotPrecision", -1)));
    }

    /// <summary>
    /// A kick in progress blocks the shot even in the air, while a slide or a stagger blocks it
    /// only when the player is not jumping.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, false, true, false, false)]
    public void No_shot_while_kicking_nor_while_sliding_or_staggering_on_the_ground(bool kick, bool slide, bool stagger, bool jump, bool shoots)
    {
        using var f = new AiFixture().Boot();
        f.Opponent.HasBall = true;
        (f.Opponent.MidKick, f.Opponent.MidSlide, f.Opponent.MidStagger, f.Opponent.MidJump) = (kick, slide, stagger, jump);
        f.Ai.AIShot();
        Assert.Equal(shoots, f.Flicks.Count == 1);
    }

    [Fact]
    public void A_decision_while_getting_a_power_up_changes_nothing()
    {
        using var f = new AiFixture().Boot();
        var powerUp = new SceneObject("power-up");
        // The height of 3 must be dropped: the target asserted below is (5, 0, 7), on the ground.
        powerUp.Transform.Position = new Vector3(5, 3, 7);
        f.Send(GameEvent.PowerUpSpawn, new EventData((object)powerUp));
        f.Send(GameEvent.BallShoot);
        Assert.Equal(AIState.GettingPowerup, f.Ai.State);
        Assert.Equal(new Vector3(5, 0, 7), f.Ai.MovementTarget);
        // A loose ball or possession would otherwise send the AI to GettingBall or
        // GettingIntoKickPosition, so both are offered to show that neither wins.
        f.Ball.IsLoose = true;
        f.Opponent.HasBall = true;
        f.Ai.MakeDecision();
        Assert.Equal(AIState.GettingPowerup, f.Ai.State);

        // Possession is taken away again so that the decision after the pickup goes to the loose
        // ball and not to a shot position.
        f.Opponent.HasBall = false;
        f.Send(GameEvent.PowerUpPickup);
        Assert.False(f.Ai.PowerUpPresent);
        Assert.Equal(AIState.GettingBall, f.Ai.State);   // back to idle, then the loose ball
    }

    /// <summary>
    /// A draw of 0.08 keeps the current state and a draw of 0.1 does not, so the limit lies above
    /// 0.08 and no higher than 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.08f, AIState.Sliding)]
    [InlineData(0.1f, AIState.Idle)]
    public void Sometimes_the_AI_keeps_what_it_was_doing(float draw, AIState after)
    {
        using var f = new AiFixture().Boot();
        f.Ai.State = AIState.Sliding;
        // The flag is set with no power-up in the scene. A fresh decision clears it, so it shows
        // whether the decision was really skipped.
        f.Ai.PowerUpPresent = true;
        f.World.Random.Script(draw);
        f.Ai.MakeDecision();
        Assert.Equal(after, f.Ai.State);
        Assert.Equal(after == AIState.Sliding, f.Ai.PowerUpPresent);
    }

    /// <summary>
    /// A row lists events in order, with the holder after each one (0 human, 1 AI, -1 nobody), and
    /// whether the AI must end up believing that the human has the ball.
    /// </summary>
    public static TheoryData<(GameEvent Event, int Holder)[], bool> Possession => new()
    {
        { [(GameEvent.BallTaken, 0)], true },
        { [(GameEvent.BallTaken, 0), (GameEvent.BallStolen, 1)], false },
        { [(GameEvent.BallTaken, 1), (GameEvent.BallStolen, 0)], true },
        // A second report of the same holder keeps the flag; flipping it would lose the chase.
        { [(GameEvent.BallTaken, 0), (GameEvent.BallStolen, 0)], true },
        { [(GameEvent.BallTaken, 0), (GameEvent.BallStolen, 1), (GameEvent.BallStolen, 1)], false },
        // The ball knocked loose, or shot, or saved and held by the keeper: nobody holds it.
        { [(GameEvent.BallTaken, 0), (GameEvent.BallLoose, -1)], false },
        { [(GameEvent.BallTaken, 0), (GameEvent.BallShoot, -1)], false },
    };

    [Theory]
    [MemberData(nameof(Possession))]
    public void The_AI_knows_whether_its_opponent_holds_the_ball((GameEvent Event, int Holder)[] events, bool otherHasBall)
    {
        using var f = new AiFixture().Boot();
        foreach (var (e, holder) in events)
        {
            // The flags are updated before the event goes out, so a decision made while it is
            // handled sees the same holder that the event reports.
            f.Human.HasBall = holder == 0;
            f.Opponent.HasBall = holder == 1;
            // An event without a holder is sent with null data, which the AI has to accept.
            f.Send(e, holder < 0 ? null : new EventData(holder));
            f.World.Step();
        }
        Assert.Equal(otherHasBall, f.Ai.OtherPlayerHasBall);
        if (otherHasBall) Assert.Equal(AIState.ChasingEnemy, f.Ai.State);
    }

    [Fact]
    public void A_chase_slides_in_once_close_and_the_slide_delay_is_over()
    {
        using var f = new AiFixture().Boot();
        // Puts the human 1.5 from the AI, near enough to slide, so only the delay holds the slide
        // back.
        f.Human.Transform.Position = new Vector3(0, 0, 1.5f);
        f.Human.HasBall = true;
        f.Send(GameEvent.BallTaken, new EventData(0));
        f.RunSeconds(0.7f);   // the slide waits 0.8 s after the opponent took the ball
        Assert.Equal(AIState.ChasingEnemy, f.Ai.State);
        // Now 0.9 s after the ball was taken, past the 0.8 s delay.
        f.RunSeconds(0.2f);
        Assert.Equal(AIState.Sliding, f.Ai.State);
    }

    [Fact]
    public void Far_behind_the_goal_line_the_AI_first_comes_straight_back()
    {
        using var f = new AiFixture().Boot();
        f.Opponent.Transform.Position = new Vector3(4, 0, 20);
        var powerUp = new SceneObject("power-up");
        powerUp.Transform.Position = new Vector3(-6, 0, 2);
        f.Send(GameEvent.PowerUpSpawn, new EventData((object)powerUp));
        f.Send(GameEvent.BallShoot);
        f.World.Step();
        // Going straight for the power-up would give (-10, -18, 0). The x part is held at 0 while
        // the AI is behind the line, leaving only 2 - 20 = -18.
        Assert.Equal(new Vector3(0, -18, 0), f.Movement.AIInput);
    }

    [Theory]
    [InlineData(100f, AIState.Sliding)]
    [InlineData(9f, AIState.GettingBall)]
    public void A_stuck_AI_slides_free_when_it_has_the_stamina(float stamina, AIState after)
    {
        using var f = new AiFixture().Boot();
        f.Ai.StuckThreshold = 1;
        // Keeps the ball well away, so the AI has somewhere to go and visibly fails to get there.
        f.Ball.Transform.Position = new Vector3(10, 0, 0);
        f.Ball.IsLoose = true;
        f.Opponent.Stamina = stamina;
        // Without regeneration the 9 stamina cannot climb to the amount a slide needs during the
        // wait.
        f.Opponent.StaminaRegenerationRate = 0;
        f.Ai.MakeDecision();
        f.RunSeconds(1.1f);   // nothing moves the player here
        Assert.Equal(after, f.Ai.State);
    }

    [Fact]
    public void A_touch_makes_an_idle_AI_step_forward_for_two_seconds()
    {
        using var f = new AiFixture().Boot();
        var step = f.Opponent.GetComponentInChildren<TestTrigger>();
        Assert.NotNull(step);
        f.World.Step();
        var box = step.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger && box.Enabled);

        // The human walks into the idle opponent's box.
        f.Human.Transform.Position = new Vector3(0, 0, 5);
        f.Human.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        f.Human.SceneObject.AddComponent<CapsuleCollider>();
        f.World.Step();
        f.Human.Transform.Position = Vector3.Zero;
        f.World.Step();
        Assert.True(f.Ai.startMove);
        f.World.Step();
        Assert.True(f.Movement.AIInput.Y > 0);
        // Moves the human away again, so the step forward is left to run out without a touch.
        f.Human.Transform.Position = new Vector3(0, 0, 5);
        f.RunSeconds(2.1f);
        Assert.False(f.Ai.startMove);
        Assert.Equal(Vector3.Zero, f.Movement.AIInput);
    }

    [Fact]
    public void A_step_forward_taken_while_time_stands_still_ends_two_seconds_after_time_moves_again()
    {
        using var f = new AiFixture().Boot();
        f.World.Step();
        f.Ai.startMove = true;
        f.World.Time.Scale = 0;
        // The step forward lasts two seconds of scaled time, so 300 frames at scale 0 use up none
        // of it.
        for (int i = 0; i < 300; i++) f.World.Step();
        Assert.True(f.Ai.startMove);
        Assert.True(f.Movement.AIInput.Y > 0);
        f.World.Time.Scale = 1;
        // At 1.9 s of moving time the step must still be on; the next 0.2 s takes it to 2.1 s and
        // ends it.
        f.RunSeconds(1.9f);
        Assert.True(f.Ai.startMove);
        f.RunSeconds(0.2f);
        Assert.False(f.Ai.startMove);
    }
}
