/*
 * Pins down the scalar helpers of Mathx: rounding, wrapping, angles, interpolation, smoothing and
 * noise. Most tests feed literal inputs with hand-worked answers, chosen at the points where a
 * rule switches, such as exact halves, half turns and zero-width ranges. Exact equality is used
 * where a result must come out to the bit, and Near where rounding is tolerated. The smoothing
 * test steps through frames, carrying its velocity from one call to the next.
 */
namespace Kestra.Engine.Tests;

public class MathxTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-0.4f, 0)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected)
    {
        // The even rule applies to exact halves alone: 2.4999 still goes down to 2 and 2.5001 up
        // to 3. Both forms must agree.
        Assert.Equal(expected, Mathx.RoundToInt(value));
        Assert.Equal(expected, Mathx.Round(value));
    }

    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(365f, 360f, 5f)]
    [InlineData(1.25f, 0.5f, 0.25f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(0f, 3f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected)
    {
        // Negative input wraps upward, unlike the % operator: -1 in a length of 360 gives 359, not
        // -1.
        Near.Equal(expected, Mathx.Repeat(t, length), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_runs_up_and_back(float t, float expected)
    {
        // With length 2 the full cycle is 4, so 3 is on the way back at 1 and 5 is on the way up
        // again at 1.
        Near.Equal(expected, Mathx.PingPong(t, 2f), 1e-5f);
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
    {
        // A half turn reads as +180 from either side: a target of -180 gives 180, and 540 - 360
        // gives 180 too.
        Near.Equal(expected, Mathx.DeltaAngle(current, target));
    }

    [Theory]
    [InlineData(-1e-6f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(359.5f, 359.5f)]
    public void WrapAngle_gives_0_to_360_exclusive(float degrees, float expected)
    {
        Near.Equal(expected, Mathx.WrapAngle(degrees));
        // 359.99997 is the largest float below 360. Adding 360 to -1e-6 rounds to 360 itself,
        // which must come out as 0.
        Assert.InRange(Mathx.WrapAngle(degrees), 0f, 359.99997f);
    }

    [Fact]
    public void Angle_interpolation_goes_the_short_way()
    {
        // The result is not wrapped: 350 plus half of the 20 degree gap is 360, not 0.
        Near.Equal(360f, Mathx.LerpAngle(350f, 10f, 0.5f));
        Near.Equal(10f, Mathx.LerpAngle(350f, 10f, 2f) - 360f);
        Near.Equal(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f));
        // The step of 30 covers the 20 degree gap, so the target comes back as given, 10 rather
        // than 370.
        Assert.Equal(10f, Mathx.MoveTowardsAngle(350f, 10f, 30f));
        Near.Equal(-5f, Mathx.MoveTowardsAngle(0f, 270f, 5f));
    }

    [Fact]
    public void Scalar_interpolation_and_steps()
    {
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 5f));
        Assert.Equal(50f, Mathx.LerpUnclamped(0f, 10f, 5f));
        Assert.Equal(0.25f, Mathx.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, Mathx.InverseLerp(2f, 6f, 9f));
        // A range of no width gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathx.InverseLerp(2f, 2f, 9f));
        Assert.Equal(3f, Mathx.MoveTowards(1f, 3f, 5f));
        Assert.Equal(-1f, Mathx.MoveTowards(1f, -3f, 2f));
        Assert.Equal(1f, Mathx.Clamp01(7f));
        Assert.Equal(-2, Mathx.Clamp(-9, -2, 4));
    }

    [Fact]
    public void Sign_of_zero_is_one()
    {
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(1f, Mathx.Sign(-0f));
        Assert.Equal(1f, Mathx.Sign(3f));
        Assert.Equal(-1f, Mathx.Sign(-0.1f));
    }

    [Fact]
    public void Approximately_allows_float_rounding_only()
    {
        Assert.True(Mathx.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the values: near a million floats are 0.0625 apart, so 0.5 is
        // just eight steps.
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.False(Mathx.Approximately(0f, 1e-4f));
    }

    [Fact]
    public void SmoothDamp_settles_without_overshoot_and_holds_still_on_a_zero_step()
    {
        // SmoothDamp keeps its state in velocity, so the same variable must be passed every frame.
        // 200 steps of 0.02 make 4 seconds, over 13 times the smoothing time of 0.3.
        float value = 0f, velocity = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            value = Mathx.SmoothDamp(value, 10f, ref velocity, 0.3f, 0.02f);
            Assert.True(value <= 10f);
        }
        Near.Equal(10f, value, 1e-3f);
        // With no time passed the current value returns exactly, even though velocity is left over
        // from the loop.
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 10f, ref velocity, 0.3f, 0f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_and_varies()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The uneven steps avoid landing on whole coordinates each time, and X starts at -300
            // so negative input is covered too.
            float n = Mathx.PerlinNoise(i * 0.173f - 300f, i * 0.071f + 12.5f);
            Assert.InRange(n, 0f, 1f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.5f, $"range {min}..{max}");
        // At whole coordinates gradient noise is zero, which becomes the middle of the 0 to 1
        // range.
        Assert.Equal(0.5f, Mathx.PerlinNoise(3f, -7f));
    }

    [Fact]
    public void Perlin_noise_is_smooth_and_fixed()
    {
        float a = Mathx.PerlinNoise(1.3f, 0f), b = Mathx.PerlinNoise(1.3001f, 0f);
        Assert.True(MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(a, Mathx.PerlinNoise(1.3f, 0f));
        // 257.5 is 1.5 + 256: the pattern repeats every 256 along X.
        Assert.Equal(Mathx.PerlinNoise(1.5f, 0.75f), Mathx.PerlinNoise(257.5f, 0.75f));
    }
}
