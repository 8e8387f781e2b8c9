namespace Kestra.Engine;

/// <summary>What a routine can yield besides null (next frame), another routine or a nested enumerator.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Scaled seconds: never finishes while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>After everything else of this frame: the late hooks, sends and deferred work.</summary>
    public static readonly Wait EndOfFrame = new MarkerWait();

    /// <summary>After the next physics step.</summary>
    public static readonly Wait PhysicsStep = new MarkerWait();

    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public readonly float Duration = seconds;
        public readonly bool Real = real;
    }

    internal sealed class MarkerWait : Wait;

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Satisfied => condition() == expected;
    }
}
