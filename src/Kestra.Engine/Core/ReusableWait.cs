namespace Kestra.Engine;

/// <summary>
/// A wait of seconds set again before each yield, for lengths drawn at random: <see cref="Wait.Seconds"/> makes a
/// new wait for every new length. The scheduler reads the length in the frame the wait is yielded and times it
/// exactly as it times <see cref="Wait.Seconds"/>, so it finishes on the same frame; setting it again afterwards
/// does not move a wait already under way, and routines may share one.
/// </summary>
public sealed class ReusableWait : Wait, Wait.ITimed
{
    public float Duration { get; private set; }
    public bool Real { get; private set; }

    /// <summary>Scaled seconds: never finishes while the time scale is 0. Yield the result.</summary>
    public ReusableWait Set(float seconds) { Duration = seconds; Real = false; return this; }

    /// <summary>Real seconds, unaffected by the time scale. Yield the result.</summary>
    public ReusableWait SetReal(float seconds) { Duration = seconds; Real = true; return this; }
}
