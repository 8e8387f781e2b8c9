namespace Kestra.Engine;

/// <summary>The running program, as the current world sees it.</summary>
public static class Application
{
    static World W => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world's data folder, where saves and settings live.</summary>
    public static string PersistentDataPath => W.DataPath;

    public static string Version { get; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static int TargetFrameRate { get => W.TargetFrameRate; set => W.TargetFrameRate = value; }

    /// <summary>Asks the program to end after this frame.</summary>
    public static void Quit() => W.QuitRequested = true;

    /// <summary>Keeps the screen awake; recorded so headless runs can report it.</summary>
    public static bool ScreenNeverSleeps { get => W.ScreenNeverSleeps; set => W.ScreenNeverSleeps = value; }
}
