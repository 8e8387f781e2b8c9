using System.Collections;

namespace Kestra.Game.Managers;

/// <summary>
/// Holds the game at <see cref="Rate"/> frames per second on the real clock: at the end of every frame it sleeps
/// for part of the time left and spins for the rest. Simulated time is never paced.
/// </summary>
public sealed class Frame_Rate : Component
{
    /// <summary>Sleeping stops this long before the due time; the spin covers the rest precisely.</summary>
    const double SpinMargin = 0.01;

    public float Rate = 50;

    /// <summary>Real time at which the next frame is due; it advances by exactly 1 / <see cref="Rate"/> a frame.</summary>
    public double currentFrameTime;

    RealClock? _clock;

    protected override void OnStart()
    {
        if (World.Clock is not RealClock clock) return;
        if (!(Rate > 0) || float.IsInfinity(Rate))
        {
            Log.Error($"The frame rate {Rate} cannot be held; frames are not paced.");
            return;
        }
        _clock = clock;
        Application.TargetFrameRate = 500;
        currentFrameTime = clock.Live;
        StartRoutine(nameof(WaitForNextFrame));
    }

    IEnumerator WaitForNextFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            currentFrameTime += 1.0 / Rate;
            double t = _clock!.Live;
            int sleep = SleepMilliseconds(currentFrameTime, t);
            if (sleep > 0) Thread.Sleep(sleep);
            if (t < currentFrameTime)
                while (_clock.Live < currentFrameTime) Thread.SpinWait(16);
        }
    }

    /// <summary>
    /// The whole milliseconds to sleep at real time <paramref name="now"/> before a frame due at
    /// <paramref name="dueTime"/>: half of what is left once the spin margin is kept, 0 when nothing is.
    /// </summary>
    public static int SleepMilliseconds(double dueTime, double now)
    {
        double left = dueTime - now - SpinMargin;
        return left > 0 ? (int)(left * 500) : 0;
    }
}
