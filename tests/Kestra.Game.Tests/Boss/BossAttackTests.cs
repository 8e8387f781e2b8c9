/*
 * Checks the boss's own moves, plus the scheduler's lightning and fire wall, by running a whole
 * boss scene in simulated time. Many tests share one path: BossHitTests.Started brings the fight
 * past its film, TakeOverAttacks hands the choice of moves to the test, World.Random.Script fixes
 * the coming draws and ChooseNextAttack starts the move. Seconds and RunUntil then move time on
 * while counters and lists registered on the bus collect what happened. Listeners must be
 * registered and draws scripted before the step that uses them, or the event is missed and the
 * move is left to chance.
 */
using Kestra.Engine;
using Kestra.Game.Boss;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Boss;

/// <summary>The boss's own moves: when they come, which one, and how each one reaches the player.</summary>
public class BossAttackTimingTests
{
    /// <summary>
    /// A laser burst leaves the boss's animator in Idle, so the four state names alone would miss
    /// it; the shooter being loaded stands for that move.
    /// </summary>
    static bool Moving(BossScene s) => s.BossState is "PunchLeft" or "PunchRight" or "SwingLeft" or "SwingRight" || s.Shooter.IsLoaded;

    /// <summary>
    /// The wait is checked twice: as the value in _delay when the intro event arrives, and as
    /// behaviour. With a wait of 6, nothing may move at 5.8 seconds and something must be moving at
    /// 6.2.
    /// </summary>
    [Theory]
    [InlineData(false, K_BossAttacks.FirstAttackAfterFilm)]
    [InlineData(true, K_BossAttacks.FirstAttackAfterSkip)]
    public void The_first_move_comes_six_seconds_after_the_film_or_ten_after_an_early_skip(bool skipEarly, float wait)
    {
        using var s = new BossScene();
        // Registered before time moves on, so the one event that ends the film cannot slip past
        // the counter.
        var intro = s.Count(GameEvent.BossIntroComplete);
        if (skipEarly)
        {
            // Half a second in, the boss is not on stage yet; that is what makes the skip an early
            // one and selects the longer wait.
            s.Seconds(0.5f);
            s.Film.SkipCinematic();
        }
        Assert.True(s.RunUntil(() => intro() == 1, 15), "the film did not end");
        // Leaves the boss's own moves as the only attacks that can come during the measured wait.
        s.Scheduler.Enabled = false;
        Assert.Equal(wait, s.Attacks._delay, 0.05f);
        s.Seconds(wait - 0.2f);
        Assert.False(Moving(s));
        s.Seconds(0.4f);
        Assert.True(Moving(s), s.BossState);
        Assert.Equal("", s.Errors);
    }

    /// <summary>
    /// The first draw picks the move: 0.25 gives a swing up close and lasers at a distance, 0.75
    /// gives a punch at either range. Up close the second draw picks the hand, 0.2 left and 0.7
    /// right, whatever lastLeft says. In the last two rows the side draw points to the other hand
    /// (0.9 with a left punch, 0.1 with a right one), which proves that at a distance the hand
    /// comes from _isLeft and not from the draw.
    /// </summary>
    [Theory]
    // within reach: the move, then the hand
    [InlineData(10f, false, 0.25f, 0.2f, "SwingLeft")]
    [InlineData(10f, false, 0.25f, 0.7f, "SwingRight")]
    [InlineData(10f, true, 0.75f, 0.7f, "PunchRight")]
    [InlineData(10f, false, 0.75f, 0.2f, "PunchLeft")]
    // out of reach: lasers, or a punch with the hand of the last close move
    [InlineData(-10f, false, 0.25f, 0.5f, "Lasers")]
    [InlineData(-10f, true, 0.75f, 0.9f, "PunchLeft")]
    [InlineData(-10f, false, 0.75f, 0.1f, "PunchRight")]
    public void A_move_is_drawn_by_how_far_the_player_stands(float z, bool lastLeft, float move, float side, string expected)
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.PlacePlayer(new Vector3(3, 0.1f, z));
        s.Attacks._isLeft = lastLeft;
        // The order of the values matters: the move is drawn first and the side second.
        s.World.Random.Script(move, side);
        s.Attacks.ChooseNextAttack();
        // The animator needs a step to enter the state that the chosen move asked for.
        s.World.Step();
        Assert.Equal(expected, s.Shooter.IsLoaded ? "Lasers" : s.BossState);
        // The comparison above does not look at the animator when the shooter is loaded, so this
        // checks that a burst does not start an arm animation as well.
        if (expected == "Lasers") Assert.Equal("Idle", s.BossState);
    }

    [Fact]
    public void The_next_move_comes_two_seconds_after_the_last_one_ends_and_only_one_runs_at_a_time()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        // The shield keeps the burst from ending the fight before the next move is due.
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(0, 0.1f, -10));
        var finished = new List<float>();
        // Keeps the time of each finish, not just a count, because the pause before the next move
        // is measured from that moment.
        s.Bus.RegisterListener(GameEvent.BossAttackFinished, _ => finished.Add((float)s.World.Time.Now));
        s.World.Random.Script(0.25f);   // lasers
        s.Attacks.ChooseNextAttack();
        // An animation that ends early in the burst asks for the next move; the burst still owns the turn.
        s.Seconds(0.1f);
        s.Attacks.AnimationComplete();
        Assert.True(s.RunUntil(() => finished.Count == 1, 3), "the burst did not end");
        Assert.Equal(K_BossAttacks.NextAttackDelay, s.Attacks._delay, 0.05f);
        float end = finished[0];
        // No draw is scripted for this move, so Moving accepts whichever kind comes; only its time
        // counts.
        Assert.True(s.RunUntil(() => Moving(s), 3));
        Assert.Equal(end + K_BossAttacks.NextAttackDelay, (float)s.World.Time.Now, 0.05f);
        // A second entry would mean that the early AnimationComplete had ended the turn as well as
        // the burst itself.
        Assert.Single(finished);
    }
}

/// <summary>
/// Follows a punch through its stages: locking on, landing, sending the wave, then letting go of
/// the target and bringing the arm home.
/// </summary>
public class BossPunchTests
{
    [Fact]
    public void A_punch_locks_where_the_player_was_lands_there_and_sends_a_ground_wave_that_hurts()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        var hits = s.Hits();
        var finished = s.Count(GameEvent.BossAttackFinished);
        var spot = new Vector3(4, 0.1f, 10);
        s.PlacePlayer(spot);
        s.World.Random.Script(0.75f, 0.2f);   // a punch, left
        s.Attacks.ChooseNextAttack();
        // The target is free until the punch locks on, so the player has to stay on the spot until
        // then; moving earlier would move the aim too.
        Assert.True(s.RunUntil(() => s.Targeting.TargetLocked, 1), "the punch did not lock on");
        Assert.Equal(spot, s.Targeting.TargetPosition);

        // The player steps aside from the fist, but not out of the wave's way.
        s.Player.Transform.Position = spot + new Vector3(0, 0, -5);
        // The player now stands 5 units from the spot; if the lock did not hold, the target would
        // have followed within this time.
        s.Seconds(0.3f);
        Assert.Equal(spot, s.Targeting.TargetPosition);
        // The pattern is false for a null Shockwave too, so this waits both for the wave to exist
        // and for it to be armed.
        Assert.True(s.RunUntil(() => s.Attacks.Shockwave is { Armed: true }, 2), "no ground wave");
        var fist = s.Boss!.LeftHandTransform!.Position;
        Assert.True(Vector3.Distance(fist, spot) < 0.5f, $"the fist landed at {fist}");
        var wave = s.Attacks.Shockwave!;
        // The wave takes x and z from the fist but its height from a constant, so a fist that
        // stops a little high or low does not lift or sink it.
        Assert.Equal(new Vector3(fist.X, K_BossShockwave.GroundOffset, fist.Z), wave.Transform.Position);
        // The fist itself must have missed; only then can the hit that follows be put down to the
        // wave.
        Assert.Empty(hits);

        Assert.True(s.RunUntil(() => hits.Count > 0, 1.5f), "the wave did not reach the player");
        // The whole list is compared, so a punch hit or a second wave hit would fail here as well.
        Assert.Equal([DamageType.Shockwave], hits);
        Assert.Equal(GameContent.PlayerHealth - s.HealthBar.DamageFor(DamageType.Shockwave), s.HealthBar.Health);
        // Hitting the player disarms the wave at once, which is why it cannot hurt twice on its
        // way out.
        Assert.False(wave.Armed);

        Assert.True(s.RunUntil(() => finished() == 1, 2), "the punch did not end");
        // The lock and both hand weights have to be released when the move ends, or the arm would
        // go on reaching for the old spot.
        Assert.False(s.Targeting.TargetLocked);
        Assert.Equal(0, s.Targeting.LeftHandWeight);
        Assert.Equal(0, s.Targeting.RightHandWeight);
        // The finish event comes before the arm is home, so it gets a second to swing back to its
        // resting place.
        s.Seconds(1);
        Assert.True(Vector3.Distance(s.Boss.LeftHandTransform.Position, GameContent.BossLeftArmAt) < 0.01f, "the arm did not come back");
        Assert.Equal([DamageType.Shockwave], hits);
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void The_second_punch_reuses_the_one_ground_wave()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(-4, 0.1f, 8));
        K_BossShockwave? first = null;
        for (int i = 0; i < 2; i++)
        {
            s.World.Random.Script(0.75f, 0.8f);
            s.Attacks.ChooseNextAttack();
            Assert.True(s.RunUntil(() => s.Attacks.Shockwave is { Armed: true }, 2), "no ground wave");
            // Only the first pass stores the wave. On the second pass the comparison below
            // therefore sets the second punch's wave against the first one's.
            first ??= s.Attacks.Shockwave;
            Assert.Same(first, s.Attacks.Shockwave);
            Assert.True(s.RunUntil(() => s.BossState == "Idle", 3));
            // Drops the pause that follows a finished move rather than sitting it out.
            s.Attacks._delay = 0;
        }
        // Counts in the whole world, so an extra wave left lying about would be found even if the
        // Shockwave property still held the first.
        Assert.Single(s.World.FindObjectsOfType<K_BossShockwave>());
    }

    /// <summary>
    /// The rows are: neither, jumping, staggering. Only the first may cost health, yet in all three
    /// the wave has to be disarmed by the meeting.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_ground_wave_hits_the_first_player_it_meets_unless_jumping_or_staggering_and_is_spent_either_way(bool jumping, bool staggering, bool hurt)
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        var hits = s.Hits();
        // Made straight from the template and not by a punch, so that the test sets the start of
        // the wave and the state of the player by itself.
        var wave = s.World.Instantiate(s.World.Templates.Get(GameContent.BossShockwaveTemplate), Vector3.Zero, Rotations.Euler(90, 0, 0)).GetComponent<K_BossShockwave>()!;
        s.PlacePlayer(new Vector3(0, 0.1f, -12));
        s.World.Step();
        if (jumping) s.Player.AnimateJump(0);
        // The wave starts at z -8 and the player stands at z -12, so they meet at a radius of
        // about 4; the range checked below follows from that.
        wave.StartShockwave(0, -8);
        Assert.True(wave.Armed);
        // A stagger as another hit leaves it, without that hit's cooldown.
        Assert.True(s.RunUntil(() => { s.Player.MidStagger = staggering; return !wave.Armed; }, 2));
        // Spent by the player at about four units out, not by the end of its animation.
        Assert.InRange(wave.Radius, 3, 4.5f);
        Assert.Equal(hurt ? [DamageType.Shockwave] : [], hits);
    }

    [Fact]
    public void A_ground_wave_that_meets_nobody_is_spent_when_its_animation_ends()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        var wave = s.World.Instantiate(s.World.Templates.Get(GameContent.BossShockwaveTemplate), Vector3.Zero, Rotations.Euler(90, 0, 0)).GetComponent<K_BossShockwave>()!;
        // The wave starts at z 10, so the player is 30 units away, out of its way for as long as
        // it runs.
        s.PlacePlayer(new Vector3(0, 0.1f, -20));
        wave.StartShockwave(0, 10);
        // Brackets the moment when the wave is spent, which is the animation's length times the
        // fraction at which its complete event sits: still armed 0.1 seconds before, disarmed 0.1
        // seconds after.
        s.Seconds(BossAnimators.ShockwaveLength * BossAnimators.ShockwaveCompleteAt - 0.1f);
        Assert.True(wave.Armed);
        s.Seconds(0.2f);
        Assert.False(wave.Armed);
        // Being disarmed and being invisible are separate: the wave stops hurting first and has
        // faded out by the end of this second.
        s.Seconds(1);
        Assert.Equal(0, wave.ShockwaveOpacity);
    }
}

public class BossSwingTests
{
    /// <summary>
    /// The player starts at z 12 in both rows and runs off mid-swing. At z 6 the hand still gets
    /// there; at z -10 the target follows just the same, but the arm is too short and nothing hits.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(-10f, false)]
    public void A_swing_reaches_for_the_player_wherever_they_run_but_no_farther_than_the_arm(float runTo, bool hurt)
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        var hits = s.Hits();
        var finished = s.Count(GameEvent.BossAttackFinished);
        s.PlacePlayer(new Vector3(-6, 0.1f, 12));
        s.World.Random.Script(0.25f, 0.7f);   // a swing, right
        s.Attacks.ChooseNextAttack();
        s.World.Step();
        Assert.Equal("SwingRight", s.BossState);
        // The swing does not hold the target: it follows the player.
        s.Seconds(0.4f);
        var to = new Vector3(-6, 0.1f, runTo);
        s.Player.Transform.Position = to;
        // Gives the target time to catch up with the new position. A punch would still aim at the
        // old one here, because it locks.
        s.Seconds(0.1f);
        Assert.False(s.Targeting.TargetLocked);
        Assert.Equal(to, s.Targeting.TargetPosition);
        Assert.True(s.RunUntil(() => finished() == 1, 3), "the swing did not end");
        // The swing hits with the hand itself, so the damage type is Punch, and one swing hits
        // once.
        Assert.Equal(hurt ? [DamageType.Punch] : [], hits);
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void The_arm_reaches_a_goal_beyond_its_length_only_as_far_as_it_goes()
    {
        using var s = BossHitTests.Started(attacks: true);
        var arms = s.Find<BossArmReach>()!;
        var stance = arms.Transform.Position;
        // One unit inside the reach, straight ahead of the stance; such a goal has to come back
        // unchanged, hence the exact comparison.
        var near = stance + new Vector3(0, 0, -arms.ArmReach + 1);
        Assert.Equal(near, arms.Reachable(near));
        // 30 units sideways and 70 forward make about 76 on the ground, well beyond the arm.
        var far = new Vector3(stance.X + 30, 0.1f, stance.Z - 70);
        var reached = arms.Reachable(far);
        // Reach is measured on the ground plane only; the goal's height plays no part in it and is
        // handed back as it was.
        Assert.Equal(arms.ArmReach, Vector2.Distance(new(reached.X, reached.Z), new(stance.X, stance.Z)), 0.01f);
        Assert.Equal(far.Y, reached.Y);
        // The cross product of the two ground offsets is zero when they lie on one line.
        // Shortening (30, -70) by a factor k gives (30k, -70k), and 30 * -70k - (-70 * 30k) = 0,
        // so the arm may shorten its goal but not turn it.
        Assert.True(MathF.Abs((far.X - stance.X) * (reached.Z - stance.Z) - (far.Z - stance.Z) * (reached.X - stance.X)) < 0.01f, "pulled back off the line");
    }
}

public class BossEyeLaserTests
{
    [Fact]
    public void A_burst_fires_a_pair_every_interval_at_the_target_lands_and_then_ends_the_move()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        var damage = new List<(float, bool)>();
        // Each entry pairs the amount with the impact flag: true for a laser striking, false for a
        // burn tick.
        s.Bus.RegisterListener(GameEvent.BossPlayerDamage, d => damage.Add((d.GetFloat(0), d.GetBool(false))));
        var hits = s.Hits();
        var finished = s.Count(GameEvent.BossAttackFinished);
        var spot = new Vector3(5, 0.1f, -10);
        s.PlacePlayer(spot);
        s.World.Random.Script(0.25f);   // lasers
        s.Attacks.ChooseNextAttack();
        Assert.True(s.Shooter.IsLoaded);
        // The first pair comes one full interval after the burst starts, not at once: none 0.05
        // seconds before that moment, two lasers 0.05 seconds after it.
        s.Seconds(GameContent.EyeShotInterval - 0.05f);
        Assert.Empty(s.Lasers);
        s.Seconds(0.1f);
        var pair = s.Lasers;
        Assert.Equal(2, pair.Length);
        foreach (var laser in pair)
        {
            // A dot product above 0.999 allows about 2.5 degrees between the laser's heading and
            // the straight line to the target.
            var aim = Vector3.Normalize(spot - laser.Transform.Position);
            Assert.True(Vector3.Dot(aim, laser.Transform.Forward) > 0.999f, "a laser does not face the target");
        }
        // The first pair lands on the player: one impact counts (the bar's own cooldown), burns follow.
        Assert.True(s.RunUntil(() => pair.All(l => l.Landed), 3), "the lasers did not land");
        Assert.All(pair, l => Assert.True(Vector2.Distance(new(l.Transform.Position.X, l.Transform.Position.Z), new(spot.X, spot.Z)) < 1.5f));
        Assert.Equal((GameContent.EyeLaserImpact, true), damage[0]);
        Assert.Equal(DamageType.Thunder, hits[0]);

        Assert.True(s.RunUntil(() => finished() == 1, GameContent.EyeShotsPerAttack * GameContent.EyeShotInterval), "the burst did not end");
        // Landed lasers are still in the list at this point, so it holds the pairs of the whole
        // burst, two for each shot.
        Assert.Equal(2 * GameContent.EyeShotsPerAttack, s.Lasers.Length);
        Assert.False(s.Shooter.IsLoaded);
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void Phase_two_cuts_a_burst_short_at_once()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        var finished = s.Count(GameEvent.BossAttackFinished);
        s.PlacePlayer(new Vector3(0, 0.1f, -10));
        s.World.Random.Script(0.25f);
        s.Attacks.ChooseNextAttack();
        // Just past one interval, so exactly one pair is out when the burst is cut.
        s.Seconds(GameContent.EyeShotInterval + 0.05f);
        Assert.Equal(2, s.Lasers.Length);
        s.Bus.SendEvent(GameEvent.BossDamaged, new EventData((int)EBossBodyPart.Head));
        // Read without a step in between: the shooter has to unload while the event is being sent,
        // not on a later frame.
        Assert.False(s.Shooter.IsLoaded);
        s.Seconds(3);
        // A burst that is cut short sends no finish event, since a finish would lead on to the
        // next move during phase two.
        Assert.Equal(0, finished());
        // At most two, not exactly two, because the first pair may burn out and be removed in
        // these three seconds.
        Assert.True(s.Lasers.Length <= 2);
    }

    static K_EyeLaser Fire(BossScene s, Vector3 at)
    {
        // Already at the ground: it bursts into fire in its first frame.
        return s.World.Instantiate(s.World.Templates.Get(GameContent.EyeLaserTemplate), at, Quaternion.Identity).GetComponent<K_EyeLaser>()!;
    }

    /// <summary>
    /// Collects the times of burn ticks only. The default of true makes an event without a flag
    /// count as an impact, which leaves it out.
    /// </summary>
    static List<float> Burns(BossScene s)
    {
        var burns = new List<float>();
        s.Bus.RegisterListener(GameEvent.BossPlayerDamage, d => { if (!d.GetBool(true)) burns.Add((float)s.World.Time.Now); });
        return burns;
    }

    [Fact]
    public void A_fire_burns_the_player_in_it_every_tick_until_they_leave_or_it_goes_out()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        // The cooldown is static and outlives a scene, so what an earlier test left in it would
        // delay the first burn here.
        K_EyeLaser.SharedDamageCooldown = 0;
        var burns = Burns(s);
        s.PlacePlayer(new Vector3(2, 0.1f, -5));
        var laser = Fire(s, new Vector3(2, 0, -5));
        s.Seconds(1.6f);
        Assert.True(laser.Burning);
        Assert.InRange(burns.Count, 3, 4);
        float health = s.HealthBar.Health;
        s.Player.Transform.Position = new Vector3(10, 0.1f, -5);
        s.Seconds(1);
        // Counted one second after the player left the fire; from here on not a single burn may be
        // added.
        int afterLeaving = burns.Count;
        s.Seconds(1);
        Assert.Equal(afterLeaving, burns.Count);
        Assert.False(laser.Burning);
        // A fire that has gone out stays in the scene for RemoveDelay before its object is
        // destroyed.
        Assert.True(laser.SceneObject.Exists());
        s.Seconds(K_EyeLaser.RemoveDelay + 0.1f);
        Assert.False(laser.SceneObject.Exists());
        Assert.True(s.HealthBar.Health <= health);
    }

    [Fact]
    public void Two_fires_under_the_player_burn_at_most_once_a_tick_and_run_the_shared_cooldown_down_twice_as_fast()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        K_EyeLaser.SharedDamageCooldown = 0;
        var burns = Burns(s);
        s.PlacePlayer(new Vector3(0, 0.1f, -5));
        // Both fires lie half a unit from the player, one on each side, so both reach them at the
        // same time.
        Fire(s, new Vector3(0.5f, 0, -5));
        Fire(s, new Vector3(-0.5f, 0, -5));
        s.Seconds(2.4f);
        // The cooldown is shared, so the two fires together must keep one tick between burns; the
        // 0.001 allows for rounding of the times.
        for (int i = 1; i < burns.Count; i++) Assert.True(burns[i] - burns[i - 1] >= GameContent.EyeLaserTickEvery - 0.001f, $"burns {burns[i - 1]} and {burns[i]}");
        Assert.InRange(burns.Count, 4, 6);

        // Each burning fire takes the elapsed time off the shared value, so after half a second
        // two fires leave 1 - 2 * 0.5 = 0, where a single one would leave 0.5.
        K_EyeLaser.SharedDamageCooldown = 1;
        s.Seconds(0.5f);
        Assert.True(K_EyeLaser.SharedDamageCooldown <= 0.02f, K_EyeLaser.SharedDamageCooldown.ToString());
    }
}

public class BossAttackPhaseTests
{
    [Fact]
    public void A_damaging_hit_mid_punch_stops_the_moves_for_phase_two_and_they_resume_ten_seconds_after_phase_one()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(4, 0.1f, 10));
        s.World.Random.Script(0.75f, 0.2f);
        s.Attacks.ChooseNextAttack();
        Assert.True(s.RunUntil(() => s.Targeting.TargetLocked, 1));
        // Lets the arm start reaching, so that the weight of 0 checked after the hit shows a reset
        // and not a hand that had not begun.
        s.Seconds(0.3f);
        Assert.True(s.Targeting.LeftHandWeight > 0);

        s.Bus.SendEvent(GameEvent.BossDamaged, new EventData((int)EBossBodyPart.Head));
        s.World.Step();
        Assert.Equal("Damage", s.BossState);
        Assert.False(s.Attacks._isActive);
        Assert.False(s.Targeting.TargetLocked);
        Assert.Equal(0, s.Targeting.LeftHandWeight);
        var phase1 = s.Count(GameEvent.Phase1);
        var moves = new List<string>();
        // The condition is checked as time runs, so it also serves to note each arm move seen on
        // the way to phase one.
        Assert.True(s.RunUntil(() =>
        {
            if (s.BossState.StartsWith("Punch") || s.BossState.StartsWith("Swing")) moves.Add(s.BossState);
            return phase1() == 1;
        }, 60), "phase 2 did not end");
        Assert.Empty(moves);
        // The punch was cut before it landed, so it never got as far as making its wave.
        Assert.Null(s.Attacks.Shockwave);

        Assert.True(s.Attacks._isActive);
        Assert.Equal(K_BossAttacks.ResumeAfterPhase2, s.Attacks._delay, 0.05f);
        s.Seconds(K_BossAttacks.ResumeAfterPhase2 - 0.2f);
        Assert.False(s.BossState.StartsWith("Punch") || s.BossState.StartsWith("Swing") || s.Shooter.IsLoaded);
        s.Seconds(0.4f);
        Assert.True(s.BossState.StartsWith("Punch") || s.BossState.StartsWith("Swing") || s.Shooter.IsLoaded, s.BossState);
    }

    /// <summary>
    /// Unlike a damaging hit, a flinch does not stop the moves: the punch is dropped, but the next
    /// one comes after the usual pause and not after the long one.
    /// </summary>
    [Fact]
    public void A_flinch_mid_punch_cuts_it_short_lets_go_of_the_target_and_the_next_move_comes_two_seconds_later()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(4, 0.1f, 10));
        s.World.Random.Script(0.75f, 0.8f);
        s.Attacks.ChooseNextAttack();
        Assert.True(s.RunUntil(() => s.Targeting.TargetLocked, 1));
        s.Bus.SendEvent(GameEvent.BossNoDamage, new EventData((int)EBossBodyPart.Body));
        s.World.Step();
        Assert.Equal("NoDamage", s.BossState);
        Assert.True(s.RunUntil(() => s.BossState == "Idle", 2));
        Assert.False(s.Targeting.TargetLocked);
        Assert.Equal(K_BossAttacks.NextAttackDelay, s.Attacks._delay, 0.1f);
        Assert.Null(s.Attacks.Shockwave);
        // A new spot for the next move: if the old lock had survived the flinch, the target would
        // still be (4, 0.1, 10).
        s.PlacePlayer(new Vector3(-8, 0.1f, 5));
        s.Seconds(2.1f);
        Assert.Equal(new Vector3(-8, 0.1f, 5), s.Targeting.TargetPosition);
    }

    [Fact]
    public void A_beaten_boss_moves_no_more()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(0, 0.1f, 5));
        // Kept in locals so that the checks at the end read these same objects, however far the
        // finishing fade has got.
        var boss = s.Boss!;
        var attacks = s.Attacks;
        var shooter = s.Shooter;
        // Makes a move due in a tenth of a second, so it would surely start if the defeat did not
        // stop the countdown.
        attacks._delay = 0.1f;
        s.Hp.HealthSlider!.Value = 0;
        s.World.Step();
        Assert.True(boss.Defeated);
        // The finishing fade slows time to a stop; the move would have come well before.
        s.World.RunFrames(25);
        // What is left of the 0.1 seconds shows that the countdown stopped before it ran out.
        Assert.True(attacks._delay > 0);
        Assert.Equal("Idle", boss.BossAnimator!.GetCurrentState(0).Name);
        Assert.False(shooter.IsLoaded);
    }
}

public class BossSchedulerTests
{
    [Fact]
    public void The_boss_carries_the_keepers_scheduler_which_starts_at_the_film_and_strikes_lightning_over_its_own_area()
    {
        // Starts before the film and not through Started, because the cooldown has to be seen at 0
        // first.
        using var s = new BossScene();
        var scheduler = s.Scheduler;
        Assert.True(scheduler.IsBoss);
        Assert.Equal(0, scheduler.Cooldown);
        var intro = s.Count(GameEvent.BossIntroComplete);
        Assert.True(s.RunUntil(() => intro() == 1, 15));
        // The cooldown is set when the film ends; the 0.1 below the minimum allows for the time
        // that has already run off it.
        Assert.InRange(scheduler.Cooldown, scheduler.MinCooldown - 0.1f, scheduler.MaxCooldown);
        Assert.Equal(AttackLayout.AreaCenter, scheduler.AoEBounds.Center);
        Assert.True(scheduler.Firewall.Exists());

        // With the boss's own moves off, a hit can only come from the strikes.
        s.Attacks.Enabled = false;
        var hits = s.Hits();
        scheduler.StartLightningStrikes(7);
        // The positions are known as soon as the strikes are started, so the player can be put
        // under the first one before it falls.
        var first = scheduler.LightningPositions[0];
        s.PlacePlayer(first);
        Assert.True(s.RunUntil(() => hits.Count > 0, 3), "the strike missed");
        Assert.Equal([DamageType.Thunder], hits);
        Assert.Equal(GameContent.PlayerHealth - s.HealthBar.DamageFor(DamageType.Thunder), s.HealthBar.Health);
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void The_fire_wall_blows_up_a_bombling_in_its_path()
    {
        using var s = BossHitTests.Started(attacks: true);
        s.TakeOverAttacks();
        s.Player.HasShield = true;
        s.PlacePlayer(new Vector3(0, 0.1f, -22));
        var bombling = s.Find<K_BomblingWaves>()!.Bomblings[0];
        // Standing still, the bombling cannot walk out of the flame row or reach the player, so
        // only the wall can set it off.
        bombling.Speed = 0;
        bombling.Activate();
        // Placed after Activate, so that this is where it stands when the wall comes.
        bombling.Transform.Position = new Vector3(0, 1, AttackLayout.FlameRowCenterZ);
        var booms = s.Count(GameEvent.BomblingBoom);
        // An empty list of holes leaves the row without a gap in which the bombling could be
        // missed.
        s.Scheduler.Firewall!.StartFirewall(left: true, holeIndexes: []);
        Assert.True(s.RunUntil(() => booms() == 1, 8), "the wall passed the bombling by");
        Assert.False(bombling.IsShown);
    }
}
