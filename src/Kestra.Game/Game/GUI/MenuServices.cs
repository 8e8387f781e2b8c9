namespace Kestra.Game;

/// <summary>
/// The online services the menus call (analytics).
/// </summary>
public static class MenuServices
{
    public static void LogEvent(string name, string parameter, string value) => FirebaseEvents.Send(name, parameter, value);
}
