using Kestra.Game.Settings;

namespace Kestra.Game.GameServices;

/// <summary>The game-services identifiers of the achievements; values of the services account, read from settings.</summary>
public static class GoogleAchievements
{
    public static string WINNER => GameSettings.Get("Achievement.WINNER");
    public static string ENERGIZED => GameSettings.Get("Achievement.ENERGIZED");
    public static string PLAYING_WITH_YOURSELF => GameSettings.Get("Achievement.PLAYING_WITH_YOURSELF");
    public static string SCORE => GameSettings.Get("Achievement.SCORE");
    public static string BETTER_THAN_EXPECTED => GameSettings.Get("Achievement.BETTER_THAN_EXPECTED");
    public static string TURNING_THE_TABLE => GameSettings.Get("Achievement.TURNING_THE_TABLE");
    public static string HOARDER => GameSettings.Get("Achievement.HOARDER");
    public static string SHOPAHOLIC => GameSettings.Get("Achievement.SHOPAHOLIC");
    public static string DOMINATION => GameSettings.Get("Achievement.DOMINATION");
    public static string ANNIHILATION => GameSettings.Get("Achievement.ANNIHILATION");

    /// <summary>Reports (unlocks) an achievement through the game-services plugin.</summary>
    public static void Report(string id) => GameServicesPlugin.Current.ReportAchievement(id);

    /// <summary>Adds steps to an incremental achievement through the game-services plugin.</summary>
    public static void Increment(string id, int steps) => GameServicesPlugin.Current.IncrementAchievement(id, steps);
}
