namespace Kestra.Engine;

/// <summary>
/// The game's log. Lines go to the current world's <see cref="WorldLog"/>; outside any world they go to the
/// process's error stream so nothing is lost.
/// </summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world is not null) world.Log.Write(level, text);
        else Console.Error.WriteLine($"[{level}] {text}");
    }
}
