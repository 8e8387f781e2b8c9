namespace Kestra.Game.Managers;

/// <summary>One piece of work a <see cref="MatchPool"/> runs per round; it contains its own failures.</summary>
public interface IMatchStep
{
    /// <summary>One round's work; true when it left something for the caller to take after the round.</summary>
    bool Step();
}

/// <summary>
/// A fixed set of threads that run one piece of work per item, each item on one thread, and return when all are
/// done. The calling thread takes items too, so a pool of <see cref="Threads"/> keeps that many cores busy and a
/// pool of one runs everything on the caller. Items are taken in turn from a shared counter, so a slow match holds
/// up only the thread it is on. A piece of work that throws is the caller's to contain: the pool passes no
/// exception on, and a thread that met one carries on with the next item.
/// </summary>
public sealed class MatchPool : IDisposable
{
    readonly Thread[] _workers;
    readonly SemaphoreSlim _go = new(0);
    readonly CountdownEvent _done = new(0);
    IReadOnlyList<IMatchStep>? _items;
    int _next, _first;
    readonly Action? _turnStarts, _turnEnds;
    volatile bool _stopping;

    /// <summary>A pool of <paramref name="threads"/>; each thread calls <paramref name="turnStarts"/> before its items of a round and <paramref name="turnEnds"/> after them.</summary>
    public MatchPool(int threads, Action? turnStarts = null, Action? turnEnds = null)
    {
        _turnStarts = turnStarts;
        _turnEnds = turnEnds;
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        Threads = threads;
        _workers = new Thread[threads - 1];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { Name = $"match thread {i + 2}", IsBackground = true };
            _workers[i].Start();
        }
    }

    /// <summary>The threads the work runs on, the caller's among them.</summary>
    public int Threads { get; }

    /// <summary>
    /// Steps every match once, spread over the threads; returns when every one has stepped, with the index of the
    /// first item whose step answered true (-1 when none did).
    /// </summary>
    public int Run(IReadOnlyList<IMatchStep> items)
    {
        if (items.Count == 0) return -1;
        int helpers = Math.Min(_workers.Length, items.Count - 1);
        _next = -1;
        _first = int.MaxValue;
        if (helpers == 0) Take(items);
        else
        {
            _items = items;
            _done.Reset(helpers);
            _go.Release(helpers);
            Take(items);
            _done.Wait();
            _items = null;
        }
        return _first == int.MaxValue ? -1 : _first;
    }

    void Take(IReadOnlyList<IMatchStep> items)
    {
        int i, first = int.MaxValue;
        _turnStarts?.Invoke();
        // By index: a foreach over the interface would make an enumerator every round.
        try
        {
            while ((i = Interlocked.Increment(ref _next)) < items.Count)
                if (items[i].Step() && i < first) first = i;
        }
        finally
        {
            _turnEnds?.Invoke();
            // Once a thread a round: the lowest of the threads' firsts.
            int seen;
            while (first < (seen = Volatile.Read(ref _first)) && Interlocked.CompareExchange(ref _first, first, seen) != seen) { }
        }
    }

    void Work()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            // Each item enters its own world; none is left current from the one before.
            World.ForgetCurrent();
            try { Take(_items!); }
            finally { _done.Signal(); }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_workers.Length > 0) _go.Release(_workers.Length);
        foreach (var worker in _workers) worker.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
