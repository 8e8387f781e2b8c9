/*
 * Checks the player controller's decisions: which pending action starts first, which kick is
 * chosen, how an AI opponent gets its stats, and what a shot sends and costs. Tests set the state
 * by hand, call the controller's operations and read the flags, the animator or the bus events the
 * fixture recorded. Random draws are scripted where a result depends on them. A shot takes two
 * calls: SetShotData stores a record, and KickAnimShoot, the moment of contact, uses it up.
 */
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.Player;

public class PlayerControllerTests
{
    [Fact]
    public void A_shot_and_a_jump_pending_in_one_step_start_the_kick_first()
    {
        using var f = new PlayerFixture();
        // At yaw 90 the variation is 4 without a random draw, so the expected value below is
        // fixed.
        f.P0.Transform.Rotation = Rotations.Euler(0, 90, 0);
        f.GiveBall(f.P0);
        f.P0.OnPlayerFlick(new ShotRecord(0, null, 1));
        f.P0.AttemptToJump();
        f.Frames(1);
        // Had the jump gone first, the kick would have been a jump kick with no variation.
        var animator = PlayerFixture.AnimatorOf(f.P0);
        Assert.Equal(4, animator.GetInteger("KickVariation"));
        Assert.True(animator.GetBool("Shoot"));
        Assert.False(animator.GetBool("JumpKick"));
        Assert.True(f.P0.MidKick && f.P0.MidJump);
        Assert.True(f.WasSent(GameEvent.PlayerJump, 0));
    }

    [Fact]
    public void A_slide_goes_before_a_stagger_of_the_same_step()
    {
        using var f = new PlayerFixture();
        // The stagger is requested first and must still lose, which shows that the order within
        // the step decides and not the order of the calls.
        f.P0.SetStaggerTrigger(0);
        f.P0.Slide(0, 180);
        f.Frames(2);
        Assert.Equal("Slide", PlayerFixture.State(f.P0));
        Assert.False(f.P0.MidStagger);
    }

    [Fact]
    public void A_staggered_player_does_not_kick_and_its_shot_request_is_dropped()
    {
        using var f = new PlayerFixture();
        f.GiveBall(f.P0);
        f.P0.MidStagger = true;
        f.P0.OnPlayerFlick(new ShotRecord(0, null, 1));
        f.Frames(1);
        // Clearing the flag after one frame shows that the request was discarded during the
        // stagger and not kept for later.
        f.P0.MidStagger = false;
        f.Frames(3);
        Assert.False(f.P0.MidKick);
        Assert.DoesNotContain("Kick", PlayerFixture.State(f.P0));
    }

    /// <summary>
    /// 90, 180 and 270 face right, back and left. 135, 225 and 315 still count with the direction
    /// before them, so these rows pin down the diagonals.
    /// </summary>
    [Theory]
    [InlineData(45f, 0)]
    [InlineData(90f, 4)]
    [InlineData(135f, 4)]
    [InlineData(180f, 3)]
    [InlineData(225f, 3)]
    [InlineData(270f, 5)]
    [InlineData(315f, 5)]
    public void The_kick_turns_with_the_facing(float yaw, int variation)
    {
        using var f = new PlayerFixture();
        f.P0.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        Assert.Equal(variation, f.P0.GetKickVariation());
    }

    /// <summary>
    /// 10 and 350 lie on either side of the wrap at 0 and must both count as facing the goal. There
    /// a draw of 0, 0.5 or 1 gives variation 0, 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0)]
    [InlineData(350f, 0.5f, 1)]
    [InlineData(0f, 1f, 2)]
    public void Facing_the_goal_the_kick_is_drawn(float yaw, float draw, int variation)
    {
        using var f = new PlayerFixture();
        f.P0.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        f.World.Random.Script(draw);
        Assert.Equal(variation, f.P0.GetKickVariation());
    }

    [Fact]
    public void A_kick_in_the_air_is_a_jump_kick()
    {
        using var f = new PlayerFixture();
        f.P0.MidJump = true;
        f.P0.AnimateKick(0);
        f.Frames(1);
        Assert.Equal("JumpKick", PlayerFixture.State(f.P0));
    }

    /// <summary>
    /// At u = 0.5 the factor is 1, so the 170 points stay under 220 and there is no surplus to
    /// split. The three draws then change nothing, and the base stats 40, 70, 50 and 62 come out; u
    /// = 1 must give the same.
    /// </summary>
    [Theory]
    // u scales the profile's 40 + 70 + 60 = 170 points; the three draws split the surplus over 220.
    [InlineData(1.0f, 0.5f, 0.5f, 0.5f, 40, 70, 50, 62)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 40, 70, 50, 62)]
    public void A_single_match_opponent_is_built_from_a_weak_profile_at_the_base_stats(float u, float d1, float d2, float d3, float str, float pre, float sta, float spd)
    {
        using var f = new PlayerFixture();
        f.World.Random.Script(u, d1, d2, d3);
        f.P1.DistributeAIPoints();
        Assert.Equal((str, pre, sta, spd), (f.P1.KickStrength, f.P1.Precision, f.P1.StaminaStat, f.P1.PlayerMovement!.PlayerSpeed));
    }

    [Fact]
    public void A_strong_profile_gives_the_opponent_its_surplus_split_by_the_draws()
    {
        using var f = new PlayerFixture();
        var profile = Grid.SaveStateManager.CurrentSaveState;
        (profile.PlayerStrength, profile.PlayerAccuracy, profile.PlayerSpeed) = (100, 100, 100);
        // N = 300 × 1 = 300, surplus 80: r1 = 40 of 80, r2 = 10 of 40, r3 = 0 of 30, rest 30.
        f.World.Random.Script(0.5f, 0.5f, 0.25f, 0f);
        f.P1.DistributeAIPoints();
        // The shares are added to the base stats: 40 + 40 = 80 strength, 70 + 10 = 80 precision,
        // 50 + 0 = 50 stamina and 62 + 30 = 92 speed.
        Assert.Equal((80f, 80f, 50f, 92f), (f.P1.KickStrength, f.P1.Precision, f.P1.StaminaStat, f.P1.PlayerMovement!.PlayerSpeed));
        Assert.True(f.World.Log.Contains("Distributing 300 points."));
    }

    [Fact]
    public void Campaign_opponents_take_their_enemy_s_stats()
    {
        using var f = new PlayerFixture();
        f.Match.MatchType = MatchType.Campaign;
        // The four values differ so that a swapped stat is caught. Only the easy setting is filled
        // in, which is the one a fresh fixture's opponent uses.
        f.Match.EnemyCharacter = new K_EnemyCharacter { EasyDifficulty = new DifficultySetting { Strength = 55, Precision = 66, Speed = 77, Stamina = 88 } };
        f.P1.DistributeAIPoints();
        Assert.Equal((55f, 66f, 77f, 88f), (f.P1.KickStrength, f.P1.Precision, f.P1.PlayerMovement!.PlayerSpeed, f.P1.StaminaStat));
    }

    [Fact]
    public void Setting_possession_always_announces_it()
    {
        using var f = new PlayerFixture();
        // The setter does not compare with the old value, so setting false twice sends
        // PlayerLoseBall twice. The whole list is compared, which also rules out other recorded
        // events.
        f.P0.HasBall = false;
        f.P0.HasBall = false;
        f.P0.HasBall = true;
        Assert.Equal([(GameEvent.PlayerLoseBall, 0), (GameEvent.PlayerLoseBall, 0), (GameEvent.PlayerGainBall, 0)], f.Sent);
    }

    [Fact]
    public void Every_fresh_shot_gets_its_own_record()
    {
        using var f = new PlayerFixture();
        var shots = new List<EventData>();
        f.Match.EventManager.RegisterListener(GameEvent.BallShotStart, d => shots.Add(d));
        for (int i = 0; i < 2; i++)
        {
            f.GiveBall(f.P0);
            // A shot costs 20, so stamina is refilled to keep the second round independent of the
            // first.
            f.P0.Stamina = 100;
            f.P0.SetShotData(0, 90, 10, 1);
            f.P0.AnimateKick(0);
            f.P0.KickAnimShoot();
        }
        Assert.Equal(2, shots.Count);
        // With a shared record, a listener that kept the first shot would see it overwritten by
        // the second.
        Assert.NotSame(shots[0], shots[1]);
        // A kick that finds no new record shoots nothing and says so.
        f.GiveBall(f.P0);
        // The loop's last shot used up its record. Without a new one the kick must still end, or
        // the player would stay stuck in MidKick.
        f.P0.KickAnimShoot();
        Assert.Equal(2, shots.Count);
        Assert.True(f.World.Log.Contains("No shot event data...", LogLevel.Error));
        Assert.False(f.P0.MidKick);
    }

    [Fact]
    public void The_ball_leaves_the_foot_with_the_record_and_costs_twenty()
    {
        using var f = new PlayerFixture();
        f.GiveBall(f.P0);
        // Without regeneration the remaining stamina is exactly 50 - 20 = 30.
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 50;
        EventData? shot = null;
        f.Match.EventManager.RegisterListener(GameEvent.BallShotStart, d => shot = d);
        f.P0.SetShotData(0, 90, 12, 0.75f);
        f.P0.KickAnimShoot();
        Assert.NotNull(shot);
        // The -1 defaults make a missing key fail the comparison, and so does the -99 vector for
        // the ball position.
        Assert.Equal((0, 90f, 12f, 0.75f), (shot!.GetInt("PlayerID", -1), shot.GetFloat("FlickAngle", -1), shot.GetFloat("ShotPrecision", -1), shot.GetFloat("AimPercent", -1)));
        Assert.NotEqual(new Vector3(-99), shot.GetVector3("BallPosition", new Vector3(-99)));
        Assert.Equal(30, f.P0.Stamina);
        Assert.True(f.Ball.IsShooting || f.Ball.IsLoose);
    }

    [Fact]
    public void The_opponent_s_kick_fails_a_no_enemy_shot_challenge_at_contact()
    {
        using var f = new PlayerFixture();
        f.Match.MatchType = MatchType.Challenge;
        f.Match.ChallengeType = ChallengeType.NoEnemyShot;
        f.P1.SetShotData(1, 90, 10, 1);
        f.P1.KickAnimShoot();
        // The recorder stores -1 for an event that carries no number, so -1 here does not mean a
        // player.
        Assert.True(f.WasSent(GameEvent.ChallengeFailed, -1));
    }

    [Fact]
    public void The_offline_boss_shot_costs_no_stamina()
    {
        using var f = new PlayerFixture();
        f.Match.GenzoBossFight = true;
        bool bossShot = false;
        f.Match.EventManager.RegisterListener(GameEvent.BossShotStart, _ => bossShot = true);
        f.P0.SetShotData(0, 90, 10, 1);
        // 5 is below the 20 of a normal shot, yet the shot must go out. No frame may run before
        // the check, because the boss fight refills stamina on each step.
        f.P0.Stamina = 5;
        f.P0.KickAnimShoot();
        Assert.True(bossShot);
        Assert.Equal(5, f.P0.Stamina);
    }
}
