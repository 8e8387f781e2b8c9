namespace Kestra.Engine;

/// <summary>What a routine can yield besides null (next frame), another routine or a nested enumerator.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Scaled seconds: never finishes while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => Shared(seconds, real: false);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Shared(seconds, real: true);

    // A wait of seconds holds nothing but its length, so one object serves every routine that waits as long: the
    // lengths a game uses are few. Past the cap (lengths drawn at random, say) each wait is made anew.
    const int MaxShared = 4096;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, bool), SecondsWait> SharedWaits = new();
    static int _shared;

    static SecondsWait Shared(float seconds, bool real)
    {
        if (SharedWaits.TryGetValue((seconds, real), out var wait)) return wait;
        wait = new SecondsWait(seconds, real);
        if (Volatile.Read(ref _shared) < MaxShared && SharedWaits.TryAdd((seconds, real), wait)) Interlocked.Increment(ref _shared);
        return wait;
    }

    /// <summary>After everything else of this frame: the late hooks, sends and deferred work.</summary>
    public static readonly Wait EndOfFrame = new MarkerWait();

    /// <summary>After the next physics step.</summary>
    public static readonly Wait PhysicsStep = new MarkerWait();

    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    /// <summary>A wait of seconds the scheduler times from the frame it is yielded in, reading its length then.</summary>
    internal interface ITimed
    {
        float Duration { get; }
        bool Real { get; }
    }

    internal sealed class SecondsWait(float seconds, bool real) : Wait, ITimed
    {
        public float Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class MarkerWait : Wait;

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Satisfied => condition() == expected;
    }
}
