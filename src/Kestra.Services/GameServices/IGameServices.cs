namespace Kestra.Services;

/// <summary>
/// The game-services plugin: sign-in, achievements, leaderboards, the saved-game slots, the rate-us pop-up and
/// toasts. Notifications and results arrive on the game's thread at the start of a later frame, never inside the
/// call that asked for them.
/// </summary>
public interface IGameServices
{
    GameServicesConnectionState ConnectionState { get; }

    /// <summary>The sign-in is connected.</summary>
    bool IsSignedIn { get; }

    /// <summary>"player_connected": a sign-in has succeeded.</summary>
    event Action? PlayerConnected;

    /// <summary>"player_disconnected": the connected player has signed out or lost the connection.</summary>
    event Action? PlayerDisconnected;

    /// <summary>"connection_result_received": a sign-in attempt has ended; true when it succeeded.</summary>
    event Action<bool>? ConnectionResultReceived;

    /// <summary>"all_states_loaded": the cloud saved games asked for by <see cref="LoadAllStates"/> are in.</summary>
    event Action? AllStatesLoaded;

    /// <summary>"achievement_reported": an achievement report has ended (id, success).</summary>
    event Action<string, bool>? AchievementReported;

    /// <summary>"achievement_incremented": an achievement increment has ended (id, success).</summary>
    event Action<string, bool>? AchievementIncremented;

    /// <summary>Starts a sign-in; nothing when already connected or connecting.</summary>
    void SignIn();

    void ReportAchievement(string id);
    void IncrementAchievement(string id, int steps);
    void ShowAchievements();

    void ShowLeaderboard(string name);

    /// <summary>Reads the signed-in player's all-time global score; null when the board is unknown or nobody is signed in.</summary>
    void LoadPlayerScore(string leaderboard, Action<long?> result);

    void SubmitScore(string leaderboard, long score);

    void LoadAllStates();
    void DeleteSavedGame(int slot);

    /// <summary>Opens the rate-us pop-up; <paramref name="complete"/> gets how the player closed it ("complete").</summary>
    void ShowRatePopup(string title, string message, string link, Action<RatePopupResult> complete);

    void ShowToast(string text, ToastDuration duration);
}
