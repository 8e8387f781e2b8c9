/*
 * Pins the solver's arithmetic with plain numbers and no world, so a failure points at a formula
 * and not at the physics.
 */
using Kestra.Game.Ball;

namespace Kestra.Game.Tests.Ball;

public class ShotSolverRuleTests
{
    /// <summary>
    /// Strength is the player's value times 1 + 2 * aim: aim 0.5 with 20 gives 40.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 20)]
    [InlineData(0.5f, 20, 40)]
    [InlineData(1, 20, 60)]
    [InlineData(1, 0, 0)]
    public void A_quicker_flick_kicks_up_to_three_times_as_hard(float aim, float playerStrength, float strength)
        => Assert.Equal(strength, ShotSolver.Strength(aim, playerStrength), 4);

    /// <summary>
    /// The limit itself counts as power, so 40 over 20 passes.
    /// </summary>
    [Theory]
    [InlineData(40, 20, true)]
    [InlineData(39.9f, 20, false)]
    [InlineData(0, 0, true)]
    public void A_power_shot_is_kicked_at_twice_its_distance(float strength, float distance, bool power)
        => Assert.Equal(power, ShotSolver.IsPowerful(strength, distance));

    /// <summary>
    /// In the first row 7.5 / 1.2 = 6.25 across, and upward 0.7 / 1.2 + 9.81 * 1.2 / 2 = 6.469.
    /// Time 0 is raised to 0.1 s, and NaN becomes 6 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0, 7.5f, 1.2f, 21, 1.2f, 6.25f, 6.469333f, 17.5f)]
    [InlineData(3, 1, 4, 3, 6, 4, 0.8f, 0, 10.174f, 0)]       // straight up
    [InlineData(0, 0, 0, 3, 0, 4, 0, 30, 0.4905f, 40)]        // no time: the shortest flight
    [InlineData(0, 0, 0, 3, 0, 4, float.NaN, 0.5f, 29.43f, 0.666667f)]  // no finite time: the longest
    public void The_launch_velocity_follows_the_distance_the_height_and_the_time(float ox, float oy, float oz, float tx, float ty, float tz, float t, float vx, float vy, float vz)
    {
        var v = ShotSolver.LaunchVelocity(new Vector3(ox, oy, oz), new Vector3(tx, ty, tz), t, 9.81f);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }
}
