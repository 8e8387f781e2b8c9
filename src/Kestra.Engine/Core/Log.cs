namespace Kestra.Engine;

/// <summary>
/// The game's log. Lines go to the current world's <see cref="WorldLog"/>; outside any world they go to the
/// process's error stream so nothing is lost. An interpolated line is formatted without making a string.
/// </summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>A line whose values format with <paramref name="provider"/>, as <see cref="string.Create(IFormatProvider, ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler)"/> would.</summary>
    public static void Info(IFormatProvider? provider, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine line)
    {
        _ = provider;
        Write(LogLevel.Info, ref line);
    }

    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world is not null) world.Log.Write(level, text);
        else Console.Error.WriteLine($"[{level}] {text}");
    }

    public static void Write(LogLevel level, ref LogLine line)
    {
        try
        {
            var world = World.Current;
            if (world is not null) world.Log.Write(level, line.Text);
            else Console.Error.WriteLine($"[{level}] {line.Text}");
        }
        finally { line.Release(); }
    }
}
