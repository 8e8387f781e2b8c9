using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// Keeps one kind of log line from flooding the log: at most so many lines per window of the clock given; the
/// rest are counted and the count is logged with the first line of the next window.
/// </summary>
internal sealed class LogLimiter(Func<double> clock, int linesPerWindow, double windowSeconds)
{
    double _windowStart = double.NegativeInfinity;
    int _lines;
    long _suppressed;

    /// <summary>Lines not logged so far.</summary>
    public long Suppressed { get; private set; }

    /// <summary>Whether a line may be logged now: test first, so that the text is made only when it may, and log <see cref="WithCount"/> of it.</summary>
    public bool Allow()
    {
        double now = clock();
        if (now - _windowStart >= windowSeconds)
        {
            _windowStart = now;
            _lines = 0;
        }
        if (_lines >= linesPerWindow)
        {
            _suppressed++;
            Suppressed++;
            return false;
        }
        _lines++;
        return true;
    }

    public void Warning(string text)
    {
        if (Allow()) Log.Warning(WithCount(text));
    }

    public void Error(string text)
    {
        if (Allow()) Log.Error(WithCount(text));
    }

    /// <summary>The text, with the count of lines not logged since the last one that was, which starts again.</summary>
    public string WithCount(string text)
    {
        if (_suppressed == 0) return text;
        string line = $"{text} ({_suppressed} more like it not logged)";
        _suppressed = 0;
        return line;
    }
}
