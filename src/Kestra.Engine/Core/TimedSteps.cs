using System.Collections;

namespace Kestra.Engine;

/// <summary>
/// A routine body that takes one step a frame while its scaled time since it began is under its length, then ends
/// with a last step; it runs as the loop <c>for (t = 0; t &lt; length; t += Time.Delta) { step; yield null; }</c>
/// would. Made once and begun again for each run (a run is over or stopped before the next begins), so a routine that
/// starts at every slide or possession change allocates nothing.
/// </summary>
public abstract class TimedSteps : IEnumerator
{
    float _t;
    bool _begun, _done;
    // The clock of the world running the run, looked up once: the static clock finds the world on the thread at every read.
    WorldTime? _time;

    /// <summary>Readies the body for its next run, to be started as a routine; the deriving type sets its run's values first.</summary>
    public TimedSteps Restart()
    {
        _begun = _done = false;
        return this;
    }

    /// <summary>Read at every step, as a loop's bound is.</summary>
    protected abstract float Length { get; }

    /// <summary>Once, at the run's first step, before any step.</summary>
    protected virtual void Began() { }

    /// <summary>A frame's step, <paramref name="t"/> seconds into the run.</summary>
    protected abstract void Step(float t);

    /// <summary>Once, when the time is up.</summary>
    protected virtual void Ended() { }

    public object? Current => null;

    public bool MoveNext()
    {
        if (_done) return false;
        if (!_begun)
        {
            _begun = true;
            _time = null;
            Began();
            _t = 0;
        }
        else _t += (_time ??= Time.T).Delta;
        if (_t < Length)
        {
            Step(_t);
            return true;
        }
        Ended();
        _done = true;
        return false;
    }

    void IEnumerator.Reset() => Restart();
}
