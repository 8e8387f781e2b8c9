namespace Kestra.Engine;

/// <summary>The time state of one world; read through <see cref="Time"/>.</summary>
public sealed class WorldTime
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>The longest frame the game is told about, so a stall does not become one huge step.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;

    public float FixedDelta { get; set; } = DefaultFixedDelta;
    public float Scale { get => _scale; set => _scale = value < 0 || float.IsNaN(value) ? 0 : value; }
    float _scale = 1;

    public float FrameDelta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public double Now { get; internal set; }
    public double UnscaledNow { get; internal set; }
    public double RealSinceStartup { get; internal set; }

    /// <summary>The device's local date and time: the world's start date plus the real time since startup.</summary>
    public DateTime LocalNow => StartDate.AddSeconds(Math.Max(0, RealSinceStartup));

    internal DateTime StartDate { get; set; } = DateTime.Now;
    public double FixedNow { get; internal set; }
    public long Frame { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How many of the last frames' deltas <see cref="FrameDeltaOf"/> still knows.</summary>
    public const int DeltaLogFrames = 1 << 12;

    // The frame deltas of the last frames, by frame number: a sleeper catches up on them exactly as if it had run.
    // Every frame writes its own before anything reads it, so a world reads only what it wrote: a world's end hands
    // the ring to the thread's next world (a server's or a bench's next match) instead of each making its own.
    float[] _deltaLog = SpareArrays<float>.Take(DeltaLogFrames);

    /// <summary>At the world's end: the ring goes to the thread's next world; a frame run after it takes one again.</summary>
    internal void Retire()
    {
        SpareArrays<float>.Give(ref _deltaLog, DeltaLogFrames);
    }

    internal void LogDelta(float delta)
    {
        if (_deltaLog.Length == 0) _deltaLog = SpareArrays<float>.Take(DeltaLogFrames);
        _deltaLog[Frame & (DeltaLogFrames - 1)] = delta;
    }

    /// <summary>The scaled delta of <paramref name="frame"/>, one of the last <see cref="DeltaLogFrames"/> frames.</summary>
    public float FrameDeltaOf(long frame)
    {
        if (frame > Frame || frame <= Frame - DeltaLogFrames || frame < 1 || _deltaLog.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(frame), $"Frame {frame} is not among the last {DeltaLogFrames} frames (now {Frame}).");
        return _deltaLog[frame & (DeltaLogFrames - 1)];
    }

    /// <summary>The scaled delta of the current callback: the fixed delta inside a physics step.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;
}
