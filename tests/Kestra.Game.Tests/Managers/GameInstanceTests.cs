/*
 * Tests the rules of a single match: goals, experience, steals, the countdown, and the event bus
 * that each match owns. Fixture enters a world, sets it offline, makes a match current and gives
 * it two players and a ball. The tests then send events or call the match directly, and read its
 * scores and the events the fixture recorded. Random draws are scripted where a result depends on
 * them, so the expected numbers are exact.
 */
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Managers;

public class GameInstanceTests
{
    /// <summary>An offline world with the managers and two bare players.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly World.Scope Scope;
        public readonly K_GameManager.GameInstance Match;
        public readonly K_PlayerController P0, P1;
        public readonly List<(GameEvent, int, float)> Sent = [];

        public Fixture()
        {
            // Must come first: Grid finds its managers through the entered world, and the scene
            // objects below are made in it. The scope stays open until Dispose.
            Scope = World.Enter();
            Grid.NetworkManager.OfflineMode = true;
            // The same match is kept in Match and as the current instance, so code that goes
            // through Grid works on the match under test.
            Match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
            P0 = new SceneObject("p0").AddComponent<K_PlayerController>();
            P1 = new SceneObject("p1").AddComponent<K_PlayerController>();
            P1.PlayerID = 1;
            Match.Players[0] = P0;
            Match.Players[1] = P1;
            Match.Ball = new SceneObject("ball").AddComponent<K_BallRigidbody>();
            // Records only these two events, in the order sent. A value that an event does not
            // carry is stored as -1.
            foreach (var e in new[] { GameEvent.GearPickup, GameEvent.ScoreChanged })
                Match.EventManager.RegisterListener(e, d => Sent.Add((d.GameEvent, d.GetInt(-1), d.GetFloat(-1))));
        }

        public void Dispose() { Scope.Dispose(); World.Dispose(); }
    }

    [Fact]
    public void An_offline_goal_scores_awards_coins_and_both_experiences()
    {
        using var f = new Fixture();
        f.World.Random.Script(1f, 0f);   // +10 % for the scorer, −10 % for the other
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(1));
        Assert.Equal((0, 1), (f.Match.P1Score, f.Match.P2Score));
        // The scorer's 30 plus 10 % gives 33, and the other player's 10 less 10 % gives 9. The
        // draws are used in that order, scorer first.
        Assert.Equal(33, f.Match.P2XP);
        Assert.Equal(9, f.Match.P1XP);
        // The coins are announced before the score. ScoreChanged carries no float, hence the -1.
        Assert.Equal([(GameEvent.GearPickup, 1, 30f), (GameEvent.ScoreChanged, 1, -1f)], f.Sent);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_goal_by_nobody_changes_nothing(int scorer)
    {
        using var f = new Fixture();
        f.Match.EventManager.SendEvent(GameEvent.GoalSuccess, new EventData(scorer));
        Assert.Equal((0, 0, 0, 0), (f.Match.P1Score, f.Match.P2Score, f.Match.P1XP, f.Match.P2XP));
        Assert.Empty(f.Sent);
    }

    /// <summary>
    /// A draw of 0.5 changes nothing, so the first two rows show the plain amounts, 100 for the
    /// winner and 50 for the loser. At 1:1 both start from 50, and draws of 0 and 1 give 45 and 55.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0.5f, 0.5f, 100, 50)]
    [InlineData(0, 3, 0.5f, 0.5f, 50, 100)]
    [InlineData(1, 1, 0f, 1f, 45, 55)]
    public void End_experience_goes_by_the_score(int p1, int p2, float u1, float u2, int xp1, int xp2)
    {
        using var f = new Fixture();
        f.Match.P1Score = p1;
        f.Match.P2Score = p2;
        // Draws are made winner first, or player 0 first on a draw.
        f.World.Random.Script(p2 > p1 ? [u2, u1] : [u1, u2]);
        f.Match.AwardEndGameXP();
        Assert.Equal((xp1, xp2), (f.Match.P1XP, f.Match.P2XP));
    }

    /// <summary>
    /// The range includes its limit: 1.8 succeeds and 1.81 does not, unless distance is ignored. A
    /// shield or a kick under way stops the steal even at 1.0.
    /// </summary>
    [Theory]
    [InlineData(1.8f, false, false, false, true)]
    [InlineData(1.81f, false, false, false, false)]
    [InlineData(1.81f, true, false, false, true)]
    [InlineData(1.0f, false, true, false, false)]
    [InlineData(1.0f, false, false, true, false)]
    public void Steal_rules(float distance, bool ignoreDistance, bool shielded, bool midAction, bool succeeds)
    {
        using var f = new Fixture();
        f.P1.HasBall = true;
        f.P1.HasShield = shielded;
        f.P1.MidKick = midAction;
        // Player 0 is not moved, so the x position of player 1 is the distance between them.
        f.P1.Transform.Position = new Vector3(distance, 0, 0);
        Assert.Equal(succeeds, f.Match.AttemptToSwitchBall(0, ignoreDistance));
    }

    [Fact]
    public void Steals_fail_for_a_loose_ball_a_holding_attacker_or_a_bad_id()
    {
        using var f = new Fixture();
        f.P1.HasBall = true;
        // Distance is ignored in each call, so a refusal can only come from the state under test.
        // The ball is made held again before the next case.
        f.Match.Ball!.IsLoose = true;
        Assert.False(f.Match.AttemptToSwitchBall(0, true));
        f.Match.Ball.IsLoose = false;
        f.P0.HasBall = true;
        Assert.False(f.Match.AttemptToSwitchBall(0, true));
        Assert.False(f.Match.AttemptToSwitchBall(2, true));
        Assert.False(f.Match.AttemptToSwitchBall(-1, true));
    }

    [Fact]
    public void The_bus_is_made_once_and_a_new_match_has_its_own()
    {
        using var f = new Fixture();
        // Reads the property twice: the bus must be kept after it is first made, or listeners
        // would be lost between reads.
        Assert.Same(f.Match.EventManager, f.Match.EventManager);
        Assert.NotSame(f.Match.EventManager, new K_GameManager.GameInstance(-1).EventManager);
        Assert.Null(f.Match.PlayerWithBall);
        // PlayerWithBall follows the players' HasBall flags; nothing else is told about the
        // change.
        f.P1.HasBall = true;
        Assert.Same(f.P1, f.Match.PlayerWithBall);
    }

    [Fact]
    public void The_countdown_starts_the_clock_after_four_seconds()
    {
        using var f = new Fixture();
        bool started = false;
        f.Match.EventManager.RegisterListener(GameEvent.TimeStart, _ => started = true);
        Grid.GameManager.StartCountdown(f.Match.Countdown());
        f.World.RunUntil(() => started, 400);
        Assert.InRange(f.World.Time.Now, 3.99, 4.05);
        // The start time is kept in real time since startup, not in the game time checked above,
        // and is compared to three decimals.
        Assert.Equal((float)f.World.Time.RealSinceStartup, f.Match.GameStartTime, 3);
    }

    [Fact]
    public void Grid_managers_are_per_world()
    {
        using var a = new World();
        using var b = new World();
        K_GameManager ga, gb;
        using (a.Enter()) ga = Grid.GameManager;
        using (b.Enter()) gb = Grid.GameManager;
        Assert.NotSame(ga, gb);
        using (a.Enter())
        {
            // Entering the first world again must give its old manager, though another world was
            // entered in between.
            Assert.Same(ga, Grid.GameManager);
            Assert.Equal("__GameManager", ga.Name);
            Assert.True(ga.SceneObject.KeepAcrossScenes);
            Assert.NotNull(Grid.NetworkManager);
            Assert.Equal("__GoogleCloudManager", Grid.SaveStateManager.Name);
        }
    }
}
