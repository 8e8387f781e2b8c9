using System.Collections;

namespace Kestra.Engine;

/// <summary>
/// The bodies of a routine that may run more than once at a time, each begun again once its run is over, so that
/// starting one allocates nothing after the first few: <see cref="Take"/> a free body, ready it, then
/// <see cref="Start"/> it. A run counts as over however it ended (finished, stopped, or its owner gone).
/// </summary>
public sealed class ReusedRuns<T>(Func<T> make) where T : class, IEnumerator
{
    readonly List<(T Body, Routine Run)> _runs = [];
    int _taken = -1;

    /// <summary>A body that no run uses now, made when every one is busy.</summary>
    public T Take()
    {
        _taken = _runs.FindIndex(static r => r.Run.IsDone);
        if (_taken < 0)
        {
            _runs.Add((make(), default));
            _taken = _runs.Count - 1;
        }
        return _runs[_taken].Body;
    }

    /// <summary>Makes bodies until <paramref name="count"/> are kept, so that as many runs at once make none later.</summary>
    public void Reserve(int count)
    {
        while (_runs.Count < count) _runs.Add((make(), default));
    }

    /// <summary>Starts the body last taken, as a routine of <paramref name="owner"/>.</summary>
    public Routine Start(Component owner)
    {
        var body = _runs[_taken].Body;
        var run = owner.StartRoutine(body);
        _runs[_taken] = (body, run);
        _taken = -1;
        return run;
    }

    /// <summary>Stops every run under way.</summary>
    public void StopAll(Component owner)
    {
        foreach (var (_, run) in _runs) owner.StopRoutine(run);
    }
}
