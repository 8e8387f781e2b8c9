/*
 * Checks the on-screen Timer: it adds up scaled game time in frames of 0.02 s, formats the sum as
 * text, and is reachable through the static Timer.ins while its object lives.
 */
using Kestra.Engine;
using Kestra.Game.Managers;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Tests.Managers;

public sealed class TimerTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    Timer NewTimer()
    {
        using (_world.Enter()) return new SceneObject("Timer").AddComponent<Timer>();
    }

    [Fact]
    public void The_count_follows_game_time_and_stands_still_at_time_scale_0()
    {
        var timer = NewTimer();
        _world.RunFrames(50);
        Assert.Equal(1f, timer.secondsCount, 3);

        _world.Time.Scale = 0;
        _world.RunFrames(100);
        Assert.Equal(1f, timer.secondsCount, 3);

        _world.Time.Scale = 0.5f;
        // 100 frames at half speed add one second, taking the count from 1 to 2.
        _world.RunFrames(100);
        Assert.Equal(2f, timer.secondsCount, 3);
    }

    [Fact]
    public void The_text_shows_whole_seconds_with_hours_and_minutes_never_advanced()
    {
        var timer = NewTimer();
        _world.RunFrames(3780);

        // 3780 frames are 75.6 s. The text drops the fraction, giving 75 and not 76, and does not
        // carry 60 seconds into a minute.
        Assert.Equal(75.6f, timer.secondsCount, 2);
        Assert.Equal("0h:0m:75s", timer.TimeText);
    }

    [Fact]
    public void Each_match_scene_counts_from_0_with_its_own_timer()
    {
        var first = NewTimer();
        _world.RunFrames(10);
        using (_world.Enter()) Assert.Same(first, Timer.ins);

        using (_world.Enter()) Component.DestroyImmediate(first.SceneObject);
        using (_world.Enter()) Assert.Null(Timer.ins);

        var second = NewTimer();
        _world.Step();
        using (_world.Enter()) Assert.Same(second, Timer.ins);
        // One frame's worth; had the first timer's ten frames carried over, it would read 0.22.
        Assert.Equal(0.02f, second.secondsCount, 4);
        Assert.Equal("0h:0m:0s", second.TimeText);
    }
}
