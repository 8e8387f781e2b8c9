/*
 * Checks the aiming points of the goal mouth and the chance that a goal tile gives a shot. The aim
 * tests ask the goal area for a position by angle or at random and compare it with the named
 * points. The rating tests place a player at a known distance in front of a tile, hand the tile a
 * shot record and read GoalChance. A last test ties the tiles to the layers the ball looks for.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;

namespace Kestra.Game.Tests.Goal;

public class GoalAreaTests
{
    /// <summary>
    /// The angle is rounded to a multiple of 30, halves going to the even multiple, and then
    /// wrapped once by 360. So 690 becomes 330, which has no point of its own and gives the centre,
    /// while -1000 rounds to -990, wraps to -630 and gives the zero vector.
    /// </summary>
    [Theory]
    [InlineData(0, "Point0")]
    [InlineData(15, "Point0")]       // 0.5 halves to 0
    [InlineData(16, "Point30")]
    [InlineData(45, "Point60")]      // 1.5 halves to 2
    [InlineData(75, "Point60")]      // 2.5 halves to 2
    [InlineData(90, "Point90")]
    [InlineData(120, "Point120")]
    [InlineData(150, "Point150")]
    [InlineData(180, "Point180")]
    [InlineData(195, "Point180")]    // 6.5 halves to 6
    [InlineData(200, "PointCenter")]
    [InlineData(270, "PointCenter")]
    [InlineData(330, "PointCenter")]
    [InlineData(-30, "PointCenter")]
    [InlineData(690, "PointCenter")]
    [InlineData(345, "Point0")]      // rounds to 360 and wraps
    [InlineData(359.9f, "Point0")]
    [InlineData(-350, "Point0")]
    [InlineData(-1000, null)]        // beyond one wrap: nowhere
    public void A_flick_angle_aims_at_one_point_of_the_goal_mouth(float angle, string? point)
    {
        using var s = new PitchScene(players: false);
        var goal = s.GoalArea;
        var expected = point is null ? Vector3.Zero : goal.Transform.Find(point)!.Position;
        Assert.Equal(expected, goal.GetPositionAtAngle(angle));
    }

    [Fact]
    public void A_random_aim_is_one_of_the_upper_half_points_and_the_combined_bounds_stay_empty()
    {
        using var s = new PitchScene(players: false);
        var goal = s.GoalArea;
        // The centre point is left out of the list, so a random aim that picked it would fail the
        // test.
        var upper = new[] { goal.Point0, goal.Point30, goal.Point60, goal.Point90, goal.Point120, goal.Point150, goal.Point180 }.Select(p => p!.Position);
        for (int i = 0; i < 20; i++) Assert.Contains(goal.GetRandomPosition(), upper);
        Assert.Equal(default, goal.CombinedBounds);
    }

    /// <summary>
    /// The numbers fit 0.4 × (1 - distance / 50), not below 0, plus 0.6 for a kick of 100, capped
    /// at 1. At distance 10 that is 0.32, and 0.92 with the kick. An unrated record gives 0
    /// whatever the kick.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, 0.32f)]
    [InlineData(0, 0, true, 0.4f)]
    [InlineData(50, 0, true, 0)]
    [InlineData(60, 0, true, 0)]
    [InlineData(10, 100, true, 0.92f)]
    [InlineData(10, 300, true, 1)]
    [InlineData(10, 100, false, 0)]
    public void A_tile_rates_a_shot_by_kick_force_and_the_shooters_distance(float distance, float kick, bool rated, float chance)
    {
        using var s = new PitchScene();
        var tile = s.Pitch.GetComponentsInChildren<K_GoalTile>()[0];
        s.Players[1].Transform.Position = tile.Transform.Position - new Vector3(0, 0, distance);
        tile.CalculateGoalChance(new GoalShotRecord(tile, 1, kick, Vector3.Zero) { Rated = rated });
        Assert.Equal(chance, tile.GoalChance, 4);
    }

    [Fact]
    public void The_keepers_record_is_rated_against_player_0_and_no_record_rates_0()
    {
        using var s = new PitchScene();
        var tile = s.Pitch.GetComponentsInChildren<K_GoalTile>()[0];
        s.Players[0].Transform.Position = tile.Transform.Position - new Vector3(0, 0, 10);
        // A bag without the keyed shooter and force, as others than the keeper may build it.
        var record = new EventData((object)tile);
        // The plain integer 1 does not select player 1: the result is 0.32, the chance at distance
        // 10 with no kick, and it is player 0 who stands there.
        record.SetInt(1);
        record.SetBool(true);
        tile.CalculateGoalChance(GoalShotRecord.From(record));
        Assert.Equal(0.32f, tile.GoalChance, 4);
        Assert.True(s.Logged("Tile check time! True"));
        // The tile still holds 0.32 from the record before, so reading 0 shows that a null record
        // resets the chance as well as logging the error.
        tile.CalculateGoalChance(null);
        Assert.Equal(0, tile.GoalChance);
        Assert.Contains(s.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "There is no shot data.");
    }

    [Fact]
    public void The_goal_has_twelve_tiles_on_the_balls_goal_layers()
    {
        using var s = new PitchScene(players: false);
        var tiles = s.Pitch.GetComponentsInChildren<K_GoalTile>();
        Assert.Equal(12, tiles.Length);
        // GoalLayers is a bit mask, so the tile's layer number is shifted into a bit before the
        // test.
        Assert.All(tiles, t => Assert.NotEqual(0, s.Ball.GoalLayers & (1 << t.SceneObject.Layer)));
    }
}
