namespace Kestra.Game.Menus;

/// <summary>
/// The menus open screens that other parts of the game add as they are built; a button whose screen is not there
/// yet says so and leaves the player where they are.
/// </summary>
public static class MenuScenes
{
    public static bool IsBuilt(LevelIndex scene)
    {
        if (World.Current?.Scenes.Find((int)scene) is not null) return true;
        NotBuiltYet($"The {scene} screen");
        return false;
    }

    /// <summary>Logs that a screen or panel of the game is not built yet.</summary>
    public static void NotBuiltYet(string what) => Log.Warning(what + " is not built yet.");
}
