namespace Kestra.Engine;

/// <summary>Simulated time for tests and fast headless runs: every frame advances real time by a fixed amount.</summary>
public sealed class VirtualClock(double frameSeconds = 0.02) : IClock
{
    public double FrameSeconds { get; set; } = frameSeconds > 0 ? frameSeconds : throw new ArgumentOutOfRangeException(nameof(frameSeconds));
    public bool IsRealTime => false;
    public double Now { get; private set; } = -frameSeconds;

    public void Tick() => Now += FrameSeconds;

    /// <summary>Moves time forward outside the frame loop (a stall, a long pause).</summary>
    public void Advance(double seconds) => Now += seconds;
}
