namespace Kestra.Game;

/// <summary>
/// The online services the menus call (analytics). Until the game's service layer offers them, each call is
/// logged so that it stays visible.
/// </summary>
public static class MenuServices
{
    public static void LogEvent(string name, string parameter, string value) =>
        Log.Info($"Analytics event \"{name}\" ({parameter} = {value}): analytics are not built yet.");
}
