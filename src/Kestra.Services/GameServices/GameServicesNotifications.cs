/*
 * Holds notification names as compile-time constants, so another assembly using one keeps the old
 * text until it is rebuilt.
 */
namespace Kestra.Services;

/// <summary>The names under which the game-services plugin announces its notifications.</summary>
public static class GameServicesNotifications
{
    public const string PlayerConnected = "player_connected";
    public const string PlayerDisconnected = "player_disconnected";
    public const string ConnectionResultReceived = "connection_result_received";
    public const string AllStatesLoaded = "all_states_loaded";
    public const string AchievementReported = "achievement_reported";
    public const string AchievementIncremented = "achievement_incremented";
    /// <summary>
    /// Has no event in IGameServices, unlike the names above; the result goes to the callback
    /// passed to ShowRatePopup.
    /// </summary>
    public const string RatePopupComplete = "complete";
}
