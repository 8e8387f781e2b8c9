namespace Kestra.Engine;

/// <summary>The current world's clock, the way game code reads it.</summary>
public static class Time
{
    internal static WorldTime T => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Time;

    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float FixedDelta { get => T.FixedDelta; set => T.FixedDelta = value; }
    public static float Scale { get => T.Scale; set => T.Scale = value; }
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Now => (float)T.Now;
    public static float UnscaledNow => (float)T.UnscaledNow;
    public static float RealSinceStartup => (float)T.RealSinceStartup;
    public static long Frame => T.Frame;
    /// <summary>The device's local date and time, running on with the world's clock.</summary>
    public static DateTime LocalNow => T.LocalNow;
}
