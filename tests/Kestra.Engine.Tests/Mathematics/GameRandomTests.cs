/*
 * Checks GameRandom as a seeded source of game randomness whose draws can be replayed and, for a
 * test, scripted. The first tests compare whole streams, by seed and against pinned numbers. The
 * middle ones check the ends and spread of ranges, discs and spheres. The last ones queue unit
 * values with Script and follow how each draw consumes them before the seeded stream takes over
 * again. Order of calls matters throughout, because a draw moves the stream on.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

public class GameRandomTests
{
    /// <summary>
    /// Mixes whole, real and geometric draws in one fixed order, so two generators match only if
    /// each kind of draw uses up the stream identically. The ints become floats to share one array.
    /// </summary>
    static float[] Draws(GameRandom random) =>
    [
        random.Range(0, 1000), random.Value, random.Range(-5f, 5f),
        random.InsideUnitCircle.X, random.Range(int.MinValue, int.MaxValue), random.OnUnitSphere.Z,
    ];

    [Fact]
    public void Same_seed_gives_the_same_draws_and_InitState_restarts_them()
    {
        var a = new GameRandom(185);
        var b = new GameRandom(185);
        float[] first = Draws(a);
        Assert.Equal(first, Draws(b));
        Assert.NotEqual(first, Draws(a));
        a.InitState(185);
        Assert.Equal(first, Draws(a));
        Assert.NotEqual(first, Draws(new GameRandom(186)));
        Assert.Equal(185, a.Seed);
    }

    [Fact]
    public void The_stream_never_changes_between_builds()
    {
        // Peers on different builds must still agree on coin spills and attacks.
        var random = new GameRandom(12345);
        // Elements are evaluated left to right, so the pinned numbers hold only for this order of
        // calls. An extra or missing draw inside Range would shift every later number.
        int[] ints = [random.Range(0, 1000), random.Range(0, 1000), random.Range(0, 1000), random.Range(-50, 50)];
        Assert.Equal([269, 16, 852, 10], ints);
        Assert.Equal(0.295183331f, random.Value);
        random.InitState(-7);
        Assert.Equal(651774, random.Range(0, 1_000_000));
    }

    [Fact]
    public void Whole_number_ranges_never_give_b_and_spread_evenly()
    {
        var random = new GameRandom(1);
        var counts = new int[3];
        for (int i = 0; i < 30_000; i++)
        {
            int n = random.Range(3, 6);
            Assert.InRange(n, 3, 5);
            // Maps 3, 4, 5 to slots 0, 1, 2; the range check above has to come first, or a bad
            // draw would surface as an index error.
            counts[n - 3]++;
        }
        // 30,000 draws over three values give about 10,000 each, and 5 percent either way is
        // allowed.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
        for (int i = 0; i < 100; i++) Assert.Equal(-2, random.Range(-2, -1));

        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The span here is 2^32 - 1, more than an int holds, so a width computed in int would
            // overflow.
            int n = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, n);
            negative |= n < 0;
            positive |= n > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    public void An_empty_whole_number_range_gives_a_and_draws_nothing(int a, int b)
    {
        var random = new GameRandom(3);
        Assert.Equal(a, random.Range(a, b));
        // Matching the first Value of a fresh generator proves that the empty range left the
        // stream where it was.
        Assert.Equal(new GameRandom(3).Value, random.Value);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 8.9f)]
    [InlineData(0f, 360f)]
    [InlineData(5f, 1f)]
    public void Real_ranges_reach_both_ends(float a, float b)
    {
        var random = new GameRandom(9);
        // Units 0 and 1 are the extremes a draw can map, so they must give a and b exactly. With
        // (5, 1) the range runs downward: 0 gives 5 and 1 gives 1.
        random.Script(0f, 1f);
        Assert.Equal(a, random.Range(a, b));
        Assert.Equal(b, random.Range(a, b));
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Range(a, b), low, high);
    }

    [Fact]
    public void Value_stays_in_0_to_1()
    {
        var random = new GameRandom(77);
        for (int i = 0; i < 10_000; i++) Assert.InRange(random.Value, 0f, 1f);
    }

    [Fact]
    public void Points_stay_inside_the_unit_circle_and_ball_and_on_the_sphere()
    {
        var random = new GameRandom(42);
        float longest = 0f;
        var quadrants = new bool[4];
        for (int i = 0; i < 10_000; i++)
        {
            Vector2 p = random.InsideUnitCircle;
            Assert.True(p.Length() <= 1f, $"{p}");
            longest = MathF.Max(longest, p.Length());
            // Slot number is 1 for negative X plus 2 for negative Y, so (-0.3, -0.2) marks slot 3.
            // All four must be hit by the end.
            quadrants[(p.X < 0 ? 1 : 0) + (p.Y < 0 ? 2 : 0)] = true;

            Assert.True(random.InsideUnitSphere.Length() <= 1f);
            Near.Equal(1f, random.OnUnitSphere.Length(), 1e-5f);
        }
        Assert.True(longest > 0.99f);
        Assert.All(quadrants, Assert.True);
    }

    [Fact]
    public void Scripted_units_map_onto_each_draw_in_order()
    {
        var random = new GameRandom(5);
        // Three units go to the ranges (0.5 * 3 = 1.5 gives 1, and 1 gives 2, not the excluded 3),
        // one to Value, and the rest in pairs to the disc, where u becomes 2u - 1: (0.5, 1) gives
        // (0, 1).
        random.Script(0f, 0.5f, 1f, 0.25f, 0.5f, 1f, 1f, 1f, 0.5f, 0.5f);
        Assert.Equal(10, random.ScriptedLeft);
        Assert.Equal(0, random.Range(0, 3));
        Assert.Equal(1, random.Range(0, 3));
        Assert.Equal(2, random.Range(0, 3));
        Assert.Equal(0.25f, random.Value);
        Assert.Equal(new Vector2(0f, 1f), random.InsideUnitCircle);
        // (1, 1) lies outside the disc, so the next pair is taken
        Assert.Equal(Vector2.Zero, random.InsideUnitCircle);
        Assert.Equal(0, random.ScriptedLeft);
        // the seeded stream picks up where it stood
        Assert.Equal(new GameRandom(5).Value, random.Value);
    }

    [Fact]
    public void Seeding_keeps_the_script_for_the_code_under_test()
    {
        var random = new GameRandom(1);
        random.Script(1f);
        random.InitState(99);
        // The scripted 1 survives InitState and gives the top whole number, 13. The next draw
        // finds the script empty and comes from seed 99.
        Assert.Equal(13, random.Range(10, 14));
        Assert.Equal(99, random.Seed);
        Assert.Equal(new GameRandom(99).Range(10, 14), random.Range(10, 14));
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Script_refuses_values_outside_0_to_1(float unit)
    {
        var random = new GameRandom(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Script(0.5f, unit));
        // The valid 0.5 ahead of the bad value must not stay queued: a refused script leaves
        // nothing behind.
        Assert.Equal(0, random.ScriptedLeft);
    }
}
