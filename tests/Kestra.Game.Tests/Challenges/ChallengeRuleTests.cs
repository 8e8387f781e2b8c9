/*
 * Plays one action at a time in a match with a challenge rule set and counts the ChallengeFailed
 * events that follow. The tests of jumps, slides, hits and shots use PlayerFixture, where P0 is
 * the player under challenge and P1 the opponent, and read the events it recorded in Sent. Goals
 * and power-ups need a full pitch, so they go through FailuresAfter, which builds a PitchScene and
 * counts with a listener. In both setups the match type and rule must be set before the action,
 * because the rule is judged as the action happens.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Tests.Player;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.Challenges;

/// <summary>Each rule fails its own challenge, by its own side, and nothing else.</summary>
public class ChallengeRuleTests
{
    public enum Act { PlayerJumps, PlayerSlides, PlayerIsHit, EnemyShoots, OpponentJumps, OpponentIsHit, PlayerShoots }

    static void Do(PlayerFixture f, Act act)
    {
        switch (act)
        {
            case Act.PlayerJumps: f.P0.AttemptToJump(); break;
            case Act.OpponentJumps: f.P1.AttemptToJump(); break;
            case Act.PlayerSlides: f.P0.AttemptToSlide(0); break;
            case Act.PlayerIsHit: f.P0.AttackHit(DamageType.Rocket); break;
            case Act.OpponentIsHit: f.P1.AttackHit(DamageType.Rocket); break;
            case Act.EnemyShoots: Shoot(f, f.P1); break;
            case Act.PlayerShoots: Shoot(f, f.P0); break;
        }
    }

    /// <summary>
    /// The kicker has to own the ball and have shot data before KickAnimShoot, the step that
    /// releases the shot, so the order of these three calls matters.
    /// </summary>
    static void Shoot(PlayerFixture f, K_PlayerController kicker)
    {
        f.GiveBall(kicker);
        kicker.SetShotData(kicker.PlayerID, 90, 60, 0.5f);
        kicker.KickAnimShoot();
    }

    static int Failures(PlayerFixture f) => f.Sent.Count(s => s.Event == GameEvent.ChallengeFailed);

    public static TheoryData<Act, ChallengeType?> Acts => new()
    {
        { Act.PlayerJumps, ChallengeType.NoJump },
        { Act.PlayerSlides, ChallengeType.NoSlide },
        { Act.PlayerIsHit, ChallengeType.NoDamage },
        { Act.EnemyShoots, ChallengeType.NoEnemyShot },
        // The same actions by the other side break nothing.
        { Act.OpponentJumps, null },
        { Act.OpponentIsHit, null },
        { Act.PlayerShoots, null },
    };

    [Theory]
    [MemberData(nameof(Acts))]
    public void An_action_fails_only_a_challenge_of_its_own_rule(Act act, ChallengeType? breaks)
    {
        // The casts cover rule values 0 to 7. A new fixture for each one keeps a failure counted
        // under one rule out of the next count.
        for (int rule = 0; rule < 8; rule++)
        {
            using var f = new PlayerFixture();
            f.Match.MatchType = MatchType.Challenge;
            f.Match.ChallengeType = (ChallengeType)rule;
            f.Match.ChallengeSuccess = true;
            Do(f, act);
            // PlayerJumps expects 1 under NoJump and 0 under the other seven rules. A null in
            // breaks equals no rule, so the opponent's acts expect 0 in all eight passes.
            Assert.True((breaks == (ChallengeType)rule ? 1 : 0) == Failures(f), $"{act} in a {(ChallengeType)rule} challenge");
        }
    }

    [Theory]
    [InlineData(MatchType.SingleMatch)]
    [InlineData(MatchType.Campaign)]
    public void Outside_a_challenge_match_no_rule_is_checked(MatchType type)
    {
        // Each act is paired with the rule it would break in a challenge, so a count of zero can
        // only come from the match type.
        foreach (var (act, rule) in new[] { (Act.PlayerJumps, ChallengeType.NoJump), (Act.PlayerSlides, ChallengeType.NoSlide), (Act.PlayerIsHit, ChallengeType.NoDamage), (Act.EnemyShoots, ChallengeType.NoEnemyShot) })
        {
            using var f = new PlayerFixture();
            f.Match.MatchType = type;
            f.Match.ChallengeType = rule;
            Do(f, act);
            Assert.Equal(0, Failures(f));
        }
    }

    [Fact]
    public void Online_no_rule_is_checked()
    {
        using var f = new PlayerFixture();
        f.Match.MatchType = MatchType.Challenge;
        f.Match.ChallengeType = ChallengeType.NoDamage;
        // Match type, rule and act would together give one failure offline; leaving offline mode
        // is the only difference that brings the count to zero.
        Grid.NetworkManager.OfflineMode = false;
        f.P0.AttackHit(DamageType.Rocket);
        Assert.Equal(0, Failures(f));
    }

    /// <summary>
    /// Scorer 1 is the enemy and 0 the player. The last row shows that an enemy goal leaves a
    /// different rule alone.
    /// </summary>
    [Theory]
    [InlineData(ChallengeType.NoEnemyGoal, 1, 1)]
    [InlineData(ChallengeType.NoEnemyGoal, 0, 0)]
    [InlineData(ChallengeType.NoJump, 1, 0)]
    public void A_goal_of_the_enemy_fails_a_no_enemy_goal_challenge(ChallengeType rule, int scorer, int failures) =>
        Assert.Equal(failures, FailuresAfter(rule, scene => scene.Genzo.ProcessGoal(scorer)));

    /// <summary>
    /// The two rules watch opposite sides: NoPowerup fails when the player (0) picks one up,
    /// Allpowerups when the enemy (1) does.
    /// </summary>
    [Theory]
    [InlineData(ChallengeType.NoPowerup, 0, 1)]
    [InlineData(ChallengeType.NoPowerup, 1, 0)]
    [InlineData(ChallengeType.Allpowerups, 1, 1)]
    [InlineData(ChallengeType.Allpowerups, 0, 0)]
    [InlineData(ChallengeType.NoJump, 0, 0)]
    public void A_power_up_picked_by_the_named_side_fails_a_power_up_challenge(ChallengeType rule, int picker, int failures) =>
        Assert.Equal(failures, FailuresAfter(rule, scene =>
        {
            // The power-up appears on the picker's own position, slightly raised, so the pickup
            // happens by contact within the three frames that follow, without any steering.
            var at = scene.Players[picker].Transform.Position + new Vector3(0, 0.4f, 0);
            scene.World.Instantiate("PowerUp_Speed", at, Quaternion.Identity, scene.Pitch.Transform);
            scene.World.RunFrames(3);
        }));

    // The failure events a challenge match under the rule sends while the act plays on a full pitch.
    static int FailuresAfter(ChallengeType rule, Action<PitchScene> act)
    {
        using var scene = new PitchScene();
        scene.Match.MatchType = MatchType.Challenge;
        scene.Match.ChallengeType = rule;
        int sent = 0;
        // The listener must be in place before the act runs, since it counts only events sent from
        // then on.
        scene.Bus.RegisterListener(GameEvent.ChallengeFailed, _ => sent++);
        act(scene);
        return sent;
    }
}
