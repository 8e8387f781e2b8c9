using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Kestra.Programs;

/// <summary>
/// Walks a program's command line: the options both programs share (<c>--data</c>, <c>--seconds</c>,
/// <c>--verbose</c>, <c>--help</c>), the number forms and their error texts. Compiled into each program; the first
/// error ends the walk (an empty error: help was asked for).
/// </summary>
internal sealed class OptionReader(string[] args)
{
    int _at = -1;

    /// <summary>The first error, null while the arguments are good; empty when help was asked for.</summary>
    public string? Error { get; private set; }

    public string? DataPath { get; private set; }
    public double? Seconds { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>The next option, while there is one and no error so far.</summary>
    public bool Next([NotNullWhen(true)] out string? option)
    {
        option = Error is null && ++_at < args.Length ? args[_at] : null;
        return option is not null;
    }

    /// <summary>The value after the current option; null at the end of the line.</summary>
    public string? Value() => _at + 1 < args.Length ? args[++_at] : null;

    public void Fail(string error) => Error ??= error;

    /// <summary>A non-empty value.</summary>
    public string? Text(string error)
    {
        if (Value() is { Length: > 0 } text) return text;
        Fail(error);
        return null;
    }

    /// <summary>A whole number, signed.</summary>
    public int? Whole(string error)
    {
        if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Fail(error);
        return null;
    }

    /// <summary>A port number, 0 to 65535, digits only.</summary>
    public int? Port(string error)
    {
        if (TryPort(Value(), out var port)) return port;
        Fail(error);
        return null;
    }

    /// <summary>A finite number above zero.</summary>
    public double? PositiveNumber(string error)
    {
        if (double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && !double.IsInfinity(s)) return s;
        Fail(error);
        return null;
    }

    public static bool TryPort(ReadOnlySpan<char> text, out int port)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= ushort.MaxValue;

    /// <summary>An option neither program took for its own: one of the shared ones, or an unknown option.</summary>
    public void Shared(string option)
    {
        switch (option)
        {
            case "--data":
                if (Text("--data needs a folder") is { } dir) DataPath = dir;
                break;
            case "--seconds":
                if (PositiveNumber("--seconds needs a positive number") is { } s) Seconds = s;
                break;
            case "--verbose": Verbose = true; break;
            case "--help" or "-h": Fail(""); break;
            default: Fail($"unknown option '{option}'"); break;
        }
    }
}
