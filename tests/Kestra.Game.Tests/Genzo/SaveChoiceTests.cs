/*
 * Sends shots at the keeper in a PitchScene and checks which save animation starts, how the body
 * moves during it, and how head, walk and arms follow the ball. Most tests go through Arrive,
 * which sets the target, raises the event that the ball is in range and steps once so that the
 * animator has entered its state. The frame length of 0.02 s matters to the timed tests, whose
 * expected numbers count whole frames.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Tests.Genzo;

/// <summary>The save the keeper picks when the ball reaches it, from where the shot arrives.</summary>
public class SaveChoiceTests
{
    /// <summary>
    /// The states that count as a save. When the shot is out of reach, the animator must be in none
    /// of them.
    /// </summary>
    static readonly string[] SaveStates = ["SaveDown", "SaveUp", "GroundLeft", "GroundRight", "SideLeft", "SideRight"];

    /// <summary>
    /// The rows sit on the borders of the choice. From an offset of 1 to either side the keeper
    /// goes sideways, and a positive dx means right. Sideways, height 2.5 already gives the high
    /// dive, while in the middle 2.5 still gives SaveDown. In the middle, 7.5 is already too high.
    /// </summary>
    public static TheoryData<float, float, string?> Table()
    {
        var rows = new (float dx, float h, string? state)[]
        {
            (0.5f, 1, "SaveDown"),
            (0.5f, 2.5f, "SaveDown"),
            (0.5f, 5, "SaveUp"),
            (-0.99f, 5, "SaveUp"),
            (0.5f, 7.5f, null),       // out of reach
            (0.5f, 8, null),
            (1, 1, "GroundRight"),
            (-3, 1, "GroundLeft"),
            (3, 2.49f, "GroundRight"),
            (3, 2.5f, "SideRight"),
            (-3, 5, "SideLeft"),
        };
        var data = new TheoryData<float, float, string?>();
        foreach (var (dx, h, state) in rows) data.Add(dx, h, state);
        return data;
    }

    /// <summary>The ball arrives at dx (keeper x minus target x) and h above the pitch's ground.</summary>
    static void Arrive(PitchScene s, float dx, float h)
    {
        var keeper = s.Genzo.Body.Position;
        // Subtracting dx turns the offset back into a world position: a keeper at x 0 with dx -3
        // gets a target at x 3. The target must be set before the event, which makes the keeper
        // choose from it.
        s.Keeper.SetBallTarget(new Vector3(keeper.X - dx, s.Ground + h, 20));
        s.Bus.SendEvent(GameEvent.BallReachedGenzoRange);
        s.World.Step();
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_save_follows_the_side_and_height_of_the_shot(float dx, float h, string? state)
    {
        using var s = new PitchScene();
        Arrive(s, dx, h);
        string now = s.KeeperAnimator.GetCurrentState(0).Name;
        if (state is null)
        {
            Assert.DoesNotContain(now, SaveStates);
            // Out of reach, the keeper walks on at once: no save animation would ever resume it.
            Assert.True(s.Keeper.GenzoMovement!.Moving);
        }
        else
        {
            Assert.Equal(state, now);
            Assert.False(s.Keeper.GenzoMovement!.Moving);
        }
    }

    /// <summary>
    /// Two fifths of the offset 0.5 is 0.2, and 19/20 of that is 0.19. It is subtracted because a
    /// positive dx puts the target at a smaller x than the keeper.
    /// </summary>
    [Fact]
    public void An_upward_save_steps_two_fifths_of_the_way_towards_the_shot()
    {
        using var s = new PitchScene();
        float x = s.Genzo.Body.Position.X;
        Arrive(s, 0.5f, 5);
        s.Seconds(0.5f);
        // The last frame of the 0.4 s places it at 19/20 of the step.
        Assert.Equal(x - 0.19f, s.Genzo.Body.Position.X, 3);
    }

    [Fact]
    public void A_side_dive_rises_with_the_shot_and_never_leaves_the_line()
    {
        using var s = new PitchScene();
        // Starting at x 7 with the target at x 10, the widest dive is held at x 8. The body peaks
        // at 2.5, half the shot's height of 5, and is back on the ground within the 80 frames, or
        // 1.6 s.
        s.Genzo.Body.Position = new Vector3(7, s.Ground, PitchLayout.GenzoPosition.Z);
        s.Random.Script(1);   // the widest dive
        Arrive(s, -3, 5);
        Assert.Equal("SideLeft", s.KeeperAnimator.GetCurrentState(0).Name);
        float maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 80; i++)
        {
            s.World.Step();
            maxX = MathF.Max(maxX, s.Genzo.Body.Position.X);
            maxY = MathF.Max(maxY, s.Genzo.Body.Position.Y - s.Ground);
        }
        Assert.Equal(8, maxX, 3);
        Assert.Equal(2.5f, maxY, 1);
        Assert.Equal(s.Ground, s.Genzo.Body.Position.Y, 3);
    }

    [Fact]
    public void A_shot_turns_the_keepers_head_and_walk_to_the_ball_and_the_save_ends_back_on_the_players()
    {
        using var s = new PitchScene();
        var shot = new EventData(new Vector3(3, 1, 21));
        // The position goes in under its key as well as in the constructor. A bag with no position
        // leaves TargetBallPosition null, as the next test shows.
        shot.AddVector3(nameof(EventKeys.BallPosition), new Vector3(3, 1, 21));
        s.Bus.SendEvent(GameEvent.BallShoot, shot);
        Assert.True(s.Keeper.HeadIKActive);
        Assert.True(s.Keeper.GenzoMovement!.MovingTowardBall);
        Assert.Equal(new Vector3(3, 1, 21), s.Keeper.TargetBallPosition);

        var done = s.Count(GameEvent.GenzoSaveAnimationComplete);
        s.Genzo.BlockFailed = false;
        // With dx as keeper x minus 3, Arrive's subtraction gives a target x of exactly 3, the
        // same x as the shot announced above.
        Arrive(s, s.Genzo.Body.Position.X - 3, 1);
        Assert.False(s.Keeper.HeadIKActive);
        Assert.True(s.World.RunUntil(() => done() > 0, 100));
        Assert.True(s.Keeper.GenzoMovement.Moving);
        Assert.False(s.Keeper.GenzoMovement.MovingTowardBall);
        Assert.True(s.Genzo.GenzoBall!.Visible);
    }

    [Fact]
    public void A_shot_without_a_target_leaves_the_keeper_watching_the_ball_itself()
    {
        using var s = new PitchScene();
        s.Bus.SendEvent(GameEvent.BallShoot, new EventData());
        Assert.Null(s.Keeper.TargetBallPosition);
    }

    [Fact]
    public void The_arm_reach_fades_in_and_out_over_three_tenths_of_a_second()
    {
        using var s = new PitchScene();
        s.Keeper.OnIKOn();
        Assert.True(s.Keeper.ArmIKActive);
        // 0.32 s is 16 frames, just past the 0.3 s fade, so the weight has reached its top of 0.8.
        // On the way out, 0.16 s is about halfway: an even fade would stand near 0.37, inside the
        // range checked.
        s.Seconds(0.32f);
        Assert.Equal(0.8f, s.Keeper.IKHandWeight, 4);
        Assert.Equal(0.8f, s.KeeperAnimator.GetIK(IKGoal.LeftHand).PositionWeight, 4);
        s.Keeper.OnIKOff();
        s.Seconds(0.16f);
        Assert.InRange(s.Keeper.IKHandWeight, 0.3f, 0.5f);
        s.Seconds(0.2f);
        Assert.Equal(0, s.Keeper.IKHandWeight, 4);
        // Switched again within a fade, the later fade has the last word; a third reach fades as the first did.
        s.Keeper.OnIKOn();
        s.Seconds(0.1f);
        s.Keeper.OnIKOff();
        s.Seconds(0.4f);
        Assert.Equal(0, s.Keeper.IKHandWeight, 4);
        s.Keeper.OnIKOn();
        s.Seconds(0.32f);
        Assert.Equal(0.8f, s.Keeper.IKHandWeight, 4);
    }
}
