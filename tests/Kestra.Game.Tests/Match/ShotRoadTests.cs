/*
 * Follows single shots through PitchScene with the random draws scripted, so that a goal or a save
 * is chosen by the test. Flick settles the keeper's decision at once, readable in BlockFailed, and
 * the world is then stepped while bus events and the keeper's animation state show what came of
 * it. Listeners and counters are registered before the flick because they hear only what is sent
 * after that. Times are read from the virtual clock and compared with the moment of the goal.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Match;

/// <summary>The road of one shot, flick to throw-out, on the game's pitch and a virtual clock.</summary>
public class ShotRoadTests
{
    // With the first-game rule the local player's shots score one time in three: a roll of 0.5 draws the 1.
    const float Goal = 0.5f, Save = 0f;

    /// <summary>
    /// The first-game rule must be on before a flick, since the meaning of the Goal and Save rolls
    /// depends on it. The caller owns the scene and disposes it.
    /// </summary>
    static PitchScene Scene()
    {
        var s = new PitchScene();
        Grid.GameManager.FirstGame = true;
        return s;
    }

    [Fact]
    public void A_flick_decided_a_goal_scores_awards_explodes_after_2s_and_is_thrown_out_after_8s()
    {
        using var s = Scene();
        // Minus one means no goal yet; the wait below ends on the first time of zero or more.
        float goalAt = -1;
        var coins = new List<(int, float)>();
        s.Bus.RegisterListener(GameEvent.GoalSuccess, d => { Assert.Equal(0, d.GetInt(-1)); goalAt = Time.Now; });
        s.Bus.RegisterListener(GameEvent.GearPickup, d => coins.Add((d.GetInt(-1), d.GetFloat(-1))));
        var shots = s.Count(GameEvent.BallShoot);
        s.GiveBall(0);

        // Flick scripts the three draws in the order offsetX, offsetY, roll. The roll settles goal
        // or save, while both offsets stay at the middle of their unit range.
        s.Flick(0, angle: 0, aim: 1, offsetX: 0.5f, offsetY: 0.5f, roll: Goal);
        Assert.True(s.Genzo.BlockFailed);
        Assert.True(s.World.RunUntil(() => goalAt >= 0, 300), "no goal");
        Assert.Equal(1, shots());
        Assert.Equal(1, s.Match.P1Score);
        Assert.Equal(0, s.Match.P2Score);
        Assert.Equal([(0, 30f)], coins);
        // The ranges allow a tenth either way: 30 plus or minus 3 for the scorer, 10 plus or minus
        // 1 for the other player.
        Assert.InRange(s.Match.P1XP, 27, 33);
        Assert.InRange(s.Match.P2XP, 9, 11);

        // The two waits bracket the explosion at 2 s: nothing yet at 1.9 s, done by 2.02 s, which
        // is one 0.02 s frame past the mark.
        s.World.RunUntil(() => Time.Now >= goalAt + 1.9f, 200);
        Assert.False(s.Ball.PostGoal);
        s.World.RunUntil(() => Time.Now >= goalAt + 2.02f, 200);
        Assert.True(s.Ball.PostGoal);
        Assert.False(s.Ball.IsLoose);
        Assert.NotNull(s.World.FindObject("BallExplosion(Clone)"));

        Assert.True(s.World.RunUntil(() => s.KeeperAnimator.GetCurrentState(0).Name == "ThrowBall", 500));
        Assert.InRange(Time.Now - goalAt, 7.98f, 8.1f);
        Assert.True(s.World.RunUntil(() => s.Ball.IsLoose, 100));
        Assert.True(s.Ball.IsShooting);
        Assert.True(s.Genzo.ShootingOut);
        // The throw-out must not add to the score.
        Assert.Equal(1, s.Match.P1Score);
    }

    [Fact]
    public void A_flick_decided_a_save_ends_in_a_save_animation_and_a_throw_out()
    {
        using var s = Scene();
        var saveStates = new HashSet<string> { "SaveDown", "SaveUp", "GroundLeft", "GroundRight", "SideLeft", "SideRight" };
        var seen = new HashSet<string>();
        var goals = s.Count(GameEvent.GoalSuccess);
        var reached = s.Count(GameEvent.BallReachedGenzoRange);
        var saveDone = s.Count(GameEvent.GenzoSaveAnimationComplete);
        s.GiveBall(0);

        s.Flick(0, angle: 60, aim: 1, offsetX: 0.5f, offsetY: 0.5f, roll: Save);
        Assert.False(s.Genzo.BlockFailed);
        // The condition also records the animator's state each time it is asked. A save state may
        // be over by the time the wait ends, so looking only afterwards could miss it.
        bool held = s.World.RunUntil(() =>
        {
            seen.Add(s.KeeperAnimator.GetCurrentState(0).Name);
            return saveDone() > 0;
        }, 400);
        Assert.True(held, "the save animation never ended");
        Assert.Equal(1, reached());
        Assert.NotEmpty(seen.Intersect(saveStates));
        // While the keeper holds the ball, GenzoBall is visible and the match ball is not loose.
        // The throw-out turns both round, as the checks after the next wait show.
        Assert.True(s.Genzo.GenzoBall!.Visible);
        Assert.False(s.Ball.IsLoose);

        Assert.True(s.World.RunUntil(() => s.Ball.IsLoose, 300), "no throw-out");
        Assert.True(s.Genzo.ShootingOut);
        Assert.False(s.Genzo.GenzoBall.Visible);
        Assert.Equal(0, goals());
        Assert.Equal(0, s.Match.P1Score);
    }

    [Fact]
    public void A_shot_decided_a_goal_that_hits_a_post_first_is_a_save()
    {
        using var s = Scene();
        var goals = s.Count(GameEvent.GoalSuccess);
        float bouncedAt = -1, heldAt = -1;
        // Keeps the time of the first bounce only, so later bounces cannot move it past the catch.
        s.Bus.RegisterListener(GameEvent.BallBounce, _ => { if (bouncedAt < 0) bouncedAt = Time.Now; });
        // Across the goal mouth from the middle, aimed past the far post so that the ball clips its inside.
        s.Players[0].Transform.Position = new Vector3(0, 0, 1.9f);
        s.GiveBall(0);
        // Moves the aim off the middle by 1.75/19, about 0.092, sideways and by 0.3/19, about
        // 0.016, in the second offset. The ball meets the post only with this start position and
        // these offsets together.
        s.Flick(0, angle: 0, aim: 1, offsetX: 0.5f + 1.75f / 19, offsetY: 0.5f + 0.3f / 19, roll: Goal);
        Assert.True(s.Genzo.BlockFailed);

        bool saved = s.World.RunUntil(() => { if (heldAt < 0 && s.Genzo.GenzoBall!.Visible) heldAt = Time.Now; return heldAt >= 0; }, 300);
        Assert.True(saved, $"no save; ball at {s.Ball.Transform.Position}");
        // Proves two things: a bounce did happen, as the initial -1 lies outside the range, and it
        // came no later than the catch.
        Assert.InRange(bouncedAt, 0, heldAt);
        // The flag was true right after the flick, so the decision itself was turned round during
        // the flight, not just the outcome.
        Assert.False(s.Genzo.BlockFailed);
        // Gives a late goal time to show up, and the keeper time to throw the ball out.
        s.Seconds(3.5f);
        Assert.Equal(0, goals());
        Assert.Equal(0, s.Match.P1Score);
        Assert.True(s.Ball.IsLoose, "the save is thrown out");
    }

    [Fact]
    public void A_ball_taken_in_the_2s_after_a_goal_is_neither_exploded_nor_thrown_out_of_the_players_hands()
    {
        using var s = Scene();
        float goalAt = -1;
        s.Bus.RegisterListener(GameEvent.GoalSuccess, _ => goalAt = Time.Now);
        s.GiveBall(0);
        s.Flick(0, angle: 0, aim: 1, offsetX: 0.5f, offsetY: 0.5f, roll: Goal);
        Assert.True(s.World.RunUntil(() => goalAt >= 0, 300));
        s.Seconds(1);
        Assert.True(s.Ball.IsLoose);
        // Taken 1 s after the goal, inside the 2 s before the explosion would come.
        s.Ball.PickUp(1);
        Assert.True(s.Players[1].HasBall);

        // Now 2.5 s after the goal, past the moment of the explosion, so its absence means it was
        // called off.
        s.Seconds(1.5f);
        Assert.False(s.Ball.PostGoal);
        Assert.Null(s.World.FindObject("BallExplosion(Clone)"));
        // The keeper still plays the throw. The further 1.5 s carries the animation on, and the
        // ball must stay with player 1 all the same.
        Assert.True(s.World.RunUntil(() => s.KeeperAnimator.GetCurrentState(0).Name == "ThrowBall", 500), "the keeper's throw never came");
        s.Seconds(1.5f);
        Assert.True(s.Players[1].HasBall);
        Assert.False(s.Ball.IsLoose);
        Assert.False(s.Genzo.ShootingOut);
    }
}
