namespace Kestra.Engine;

/// <summary>
/// The log of one world. Entries are kept in a bounded ring so a long-running server cannot grow without limit;
/// an optional sink (the console in programs) sees every line as it is written.
/// </summary>
public sealed class WorldLog
{
    readonly LogEntry[] _ring;
    int _start;
    int _count;

    public WorldLog(int capacity = 4096)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _ring = new LogEntry[capacity];
    }

    /// <summary>Called for every line as it is written (programs print here).</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Lowest level passed to <see cref="Sink"/>.</summary>
    public LogLevel SinkLevel { get; set; } = LogLevel.Info;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Frame number stamped on new entries; the world keeps it current.</summary>
    public long Frame { get; set; }

    public int Count => _count;

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, Frame);
        if (_count < _ring.Length) _ring[(_start + _count++) % _ring.Length] = entry;
        else { _ring[_start] = entry; _start = (_start + 1) % _ring.Length; }
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (level >= SinkLevel) Sink?.Invoke(entry);
    }

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var list = new LogEntry[_count];
            for (int i = 0; i < _count; i++) list[i] = _ring[(_start + i) % _ring.Length];
            return list;
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _ring[(_start + i) % _ring.Length];
            if ((level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear() { _start = 0; _count = 0; ErrorCount = 0; WarningCount = 0; }
}
