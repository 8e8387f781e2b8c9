/*
 * Moves a loose ball into the trigger behind the goal line and checks whether that scores, is
 * saved or is ignored. LooseBall prepares the scene and Enter carries the ball from outside to
 * inside. The outcome then depends on the keeper's BlockFailed, on the match running and on the
 * area's lock, which a goal sets and which time or a taken ball releases.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Generic.Events;
using Kestra.Game.Goal;

namespace Kestra.Game.Tests.Goal;

/// <summary>The ball entering the trigger inside the goal, with the real colliders.</summary>
public class GoalInsideDetectionAreaTests
{
    static readonly Vector3 InsideGoal = new(-5, 2, 22), OutsideGoal = new(-5, 2, 10);

    /// <summary>
    /// The step at the outside position is needed: it takes the ball out of the trigger first, so
    /// that the second step is a fresh entry even when the ball was already inside.
    /// </summary>
    static void Enter(PitchScene s)
    {
        s.Ball.Transform.Position = OutsideGoal;
        s.World.Step();
        s.Ball.Transform.Position = InsideGoal;
        s.World.Step();
    }

    /// <summary>
    /// Gravity is off so that the ball stays where it is put. The caller owns the scene and must
    /// dispose it.
    /// </summary>
    static PitchScene LooseBall()
    {
        var s = new PitchScene();
        s.Ball.SetCollidersEnabled(true, false);
        s.Ball.EnableAndRelease();
        s.Ball.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Ball.Transform.Position = OutsideGoal;
        return s;
    }

    K_GoalInsideDetectionArea Area(PitchScene s) => s.Pitch.GetComponentInChildren<K_GoalInsideDetectionArea>()!;

    [Fact]
    public void A_goal_is_scored_once_and_a_second_entry_within_2s_does_nothing_not_even_a_save()
    {
        using var s = LooseBall();
        var goals = s.Count(GameEvent.GoalSuccess);
        // BlockFailed makes the entry a goal, and GoalPlayerId names the scorer: id 1 counts
        // towards P2Score.
        s.Genzo.BlockFailed = true;
        s.Genzo.GoalPlayerId = 1;
        Enter(s);
        Assert.Equal(1, goals());
        Assert.Equal(1, s.Match.P2Score);
        Assert.True(Area(s).locked);

        // With BlockFailed off, an unlocked goal would turn this entry into a save and show the
        // keeper's ball. It stays hidden, so the lock stops saves as well as goals.
        s.Genzo.BlockFailed = false;
        Enter(s);
        Assert.Equal(1, goals());
        Assert.False(s.Genzo.GenzoBall!.Visible);

        s.Seconds(2);
        Assert.False(Area(s).locked);
    }

    [Fact]
    public void A_ball_taken_unlocks_the_goal_at_once()
    {
        using var s = LooseBall();
        s.Genzo.BlockFailed = true;
        s.Genzo.GoalPlayerId = 0;
        Enter(s);
        Assert.True(Area(s).locked);
        s.Bus.SendEvent(GameEvent.BallTaken, new EventData(0));
        Assert.False(Area(s).locked);
    }

    [Fact]
    public void A_ball_that_beat_nobody_is_saved_without_a_lock()
    {
        using var s = LooseBall();
        var goals = s.Count(GameEvent.GoalSuccess);
        // BlockFailed is left as the scene sets it, so the keeper takes the ball: it is no longer
        // loose, and no lock follows.
        Enter(s);
        Assert.Equal(0, goals());
        Assert.False(Area(s).locked);
        Assert.True(s.Genzo.GenzoBall!.Visible);
        Assert.False(s.Ball.IsLoose);
    }

    [Fact]
    public void Nothing_happens_while_the_match_is_not_running()
    {
        using var s = LooseBall();
        s.Match.GameIsRunning = false;
        var goals = s.Count(GameEvent.GoalSuccess);
        s.Genzo.BlockFailed = true;
        Enter(s);
        Assert.Equal(0, goals());
        Assert.True(s.Ball.IsLoose);
    }
}
