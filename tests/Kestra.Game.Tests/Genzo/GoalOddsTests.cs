using Kestra.Game.Genzo;

namespace Kestra.Game.Tests.Genzo;

public class GoalOddsTests
{
    static readonly GoalOdds Keeper = new(DeadZone: 1.5f, BaseDistance: 0.5f, DistanceModifierMultiplier: 2, BaseGoalChancePercentage: 10, GoalChancePerSecond: 0.5f);

    [Theory]
    [InlineData(0.32f, 3, 0, 62)]      // c2 = 0.48, b = 1/3, m = 0.10: x = 62.5, halves to even
    [InlineData(0.32f, 3, 30, 25)]     // m = 0.25
    [InlineData(0.32f, 3, 60, 16)]     // m = 0.40: the time term is full
    [InlineData(0.32f, 3, 600, 16)]
    [InlineData(0.32f, 0.25f, 0, 10)]  // closer than the base distance: b = 2, not doubled
    [InlineData(0, 3, 0, 0)]           // no tile chance: a sure save
    [InlineData(-0.2f, 3, 0, 0)]
    public void The_odds_follow_the_tile_chance_the_keepers_distance_and_the_time_since_the_last_goal(float tileChance, float keeperDistance, float sinceGoal, int n)
        => Assert.Equal(n, Keeper.OneIn(tileChance, keeperDistance, sinceGoal));

    [Theory]
    [InlineData(3, 1f / 3)]
    [InlineData(0.5f, 1)]     // exactly the base distance: 1, not doubled
    [InlineData(0.25f, 2)]
    [InlineData(0.1f, 5)]
    public void A_keeper_farther_than_the_base_distance_counts_double_its_ratio_a_nearer_one_its_plain_ratio(float keeperDistance, float factor)
        => Assert.Equal(factor, Keeper.DistanceFactor(keeperDistance), 5);

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.51f, false)]
    [InlineData(0, true)]
    public void The_dead_zone_saves_without_a_roll(float keeperDistance, bool saved) => Assert.Equal(saved, Keeper.IsSaveWithoutRoll(keeperDistance));

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(1, 1)]
    [InlineData(4, 0)]          // x = 0.25 rounds to no tries
    [InlineData(0.4f, 2)]       // 2.5 halves to even
    [InlineData(0, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e-12f, 0)]     // more tries than a whole number holds
    public void One_in_n_is_the_rounded_inverse(float p, int n) => Assert.Equal(n, GoalOdds.OneIn(p));
}

public class HateMeterTableTests
{
    [Theory]
    [InlineData(100, 1, 5, 105)]
    [InlineData(100, 0, 5, 95)]
    [InlineData(198, 1, 5, 200)]
    [InlineData(2, 0, 5, 0)]
    [InlineData(90, null, 5, 95)]    // nobody on the ball: back toward rest
    [InlineData(110, null, 5, 105)]
    [InlineData(98, null, 5, 103)]   // the drift may pass rest by one step
    [InlineData(100, null, 5, 100)]
    [InlineData(120, 2, 5, 120)]     // a holder who is neither side changes nothing
    public void Possession_moves_the_meter_each_frame(float value, int? holder, float step, float after)
        => Assert.Equal(after, HateMeter.Step(value, holder, step), 4);

    [Theory]
    [InlineData(100, 1, 100, 200)]
    [InlineData(150, 1, 100, 200)]
    [InlineData(100, 0, 100, 0)]
    [InlineData(120, -1, 100, 120)]
    public void Goals_move_the_meter_by_the_goal_amount(float value, int scorer, float perGoal, float after)
        => Assert.Equal(after, HateMeter.AfterGoal(value, scorer, perGoal));
}
