/*
 * Checks the frame pacing of Frame_Rate, first its sleep arithmetic alone and then the component
 * in a world. Simulated time and rates that cannot be held must both leave TargetFrameRate at 0,
 * which means unpaced.
 */
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public class Frame_RateTests
{
    /// <summary>
    /// Times go in as seconds and the sleep comes out in whole milliseconds. In the last row 1000
    /// ms less the margin of 10 leaves 990, and half of that is 495. A negative result becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.020, 0.005, 2)]          // (20 − 5 − 10) / 2 = 2.5, truncated
    [InlineData(0.020, 0.015, 0)]          // less than the margin left: spin only
    [InlineData(0.020, 0.010, 0)]          // exactly the margin left
    [InlineData(0.020, 0.030, 0)]          // a late frame
    [InlineData(0.020, 0.000, 5)]
    [InlineData(3600.020, 3600.005, 2)]    // an hour in, the due time keeps its milliseconds
    [InlineData(1.0, 0.0, 495)]
    public void The_pacer_sleeps_half_of_the_time_left_before_its_margin(double due, double now, int sleep)
    {
        Assert.Equal(sleep, Frame_Rate.SleepMilliseconds(due, now));
    }

    [Fact]
    public void Simulated_time_is_never_paced()
    {
        using var world = new World();
        Frame_Rate pacer;
        using (world.Enter()) pacer = new SceneObject("FrameRate").AddComponent<Frame_Rate>();

        world.RunFrames(3);

        Assert.Equal(0, world.TargetFrameRate);
        Assert.Equal(0, pacer.currentFrameTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_rate_that_cannot_be_held_is_an_error_and_leaves_frames_unpaced(float rate)
    {
        // Needs the real clock: simulated time is unpaced anyway, so the rate would not matter
        // there.
        using var world = new World(new WorldOptions { Clock = new RealClock() });
        using (world.Enter()) new SceneObject("FrameRate").AddComponent<Frame_Rate>().Rate = rate;

        world.Step();

        Assert.Equal(0, world.TargetFrameRate);
        Assert.True(world.Log.Contains("cannot be held; frames are not paced.", LogLevel.Error));
    }
}
