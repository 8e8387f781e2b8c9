namespace Kestra.Engine;

/// <summary>The current world's screen, the way game code reads it.</summary>
public static class Screen
{
    static World W => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static int Width => W.ScreenWidth;
    public static int Height => W.ScreenHeight;
}
