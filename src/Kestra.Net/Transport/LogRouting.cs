using Kestra.Engine;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>
/// Sends the transport library's own log lines into ours (without it they go to standard output), at most a few
/// per second for the whole process: a flood of malformed datagrams must not become a flood of lines. The library
/// keeps one logger per process, so this is installed once, by the first transport.
/// </summary>
internal sealed class LogRouting : INetLogger
{
    const int LinesPerSecond = 5;
    static readonly LogRouting Instance = new();
    readonly object _lock = new();
    long _second = -1;
    int _lines;
    long _suppressed;

    public static void Install()
    {
        if (!ReferenceEquals(NetDebug.Logger, Instance)) NetDebug.Logger = Instance;
    }

    /// <summary>A line about the library's handling of a datagram that it did not write itself, held to the same few a second as its own.</summary>
    public static void Warning(string text) => Instance.WriteNet(NetLogLevel.Error, text);

    public void WriteNet(NetLogLevel level, string text, params object[] args)
    {
        long suppressed;
        lock (_lock)
        {
            long second = Environment.TickCount64 / 1000;
            if (second != _second)
            {
                _second = second;
                _lines = 0;
            }
            if (++_lines > LinesPerSecond)
            {
                _suppressed++;
                return;
            }
            suppressed = _suppressed;
            _suppressed = 0;
        }
        string body = text;
        if (args is { Length: > 0 })
        {
            try { body = string.Format(text, args); }
            catch (FormatException) { }
        }
        string line = "Transport: " + body
                      + (suppressed > 0 ? $" ({suppressed} more transport lines not logged)" : "");
        if (level == NetLogLevel.Error) Log.Warning(line);
        else Log.Info(line);
    }
}
