namespace Kestra.Net;

/// <summary>
/// The networking on-screen console: the last lines the session wrote, oldest first, and whether it is shown.
/// The lines are kept whether or not it is shown.
/// </summary>
public sealed class NetConsole
{
    readonly string[] _lines;
    int _start;
    int _count;

    public NetConsole(int capacity = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new string[capacity];
    }

    /// <summary>Whether the console is shown.</summary>
    public bool Enabled { get; set; }

    public int Capacity => _lines.Length;

    public void Write(string line)
    {
        line ??= string.Empty;
        if (_count < _lines.Length) _lines[(_start + _count++) % _lines.Length] = line;
        else
        {
            _lines[_start] = line;
            _start = (_start + 1) % _lines.Length;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new string[_count];
            for (int i = 0; i < _count; i++) lines[i] = _lines[(_start + i) % _lines.Length];
            return lines;
        }
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }
}
