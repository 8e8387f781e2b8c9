namespace Kestra.Game;

/// <summary>What this program is in a match (server, client or offline device) and the session's few values.</summary>
public class K_NetworkManager : Component
{
    public bool IsServer;
    public bool OfflineMode;
    int _playerIndex;

    /// <summary>The local player's slot; always 0 offline.</summary>
    public int PlayerIndex { get => OfflineMode ? 0 : _playerIndex; set => _playerIndex = value; }

    protected override void OnCreate() => SceneObject.KeepAcrossScenes = true;

    /// <summary>Starts a match from the menus; offline the match scene loads in the background.</summary>
    public void Connect()
    {
        if (OfflineMode) SceneManager.LoadSceneAsync((int)LevelIndex.Game);
        else Log.Error("Online matches can't be started in this build.");
    }

    // ---- role tests every component uses ----

    /// <summary>The networking package runs as a server.</summary>
    public static bool IsServerRunning => Grid.NetworkManager is { } nm && nm.IsServer && !nm.OfflineMode;

    /// <summary>The networking package runs as a client.</summary>
    public static bool IsClientRunning => false;

    /// <summary>Rules run here: the server, or an offline device.</summary>
    public static bool HasAuthority => IsServerRunning || Grid.NetworkManager.OfflineMode;

    /// <summary>Things are shown here: a client, or an offline device.</summary>
    public static bool IsPresenting => IsClientRunning || Grid.NetworkManager.OfflineMode;

    /// <summary>A server that presents nothing; presentation components switch themselves off.</summary>
    public static bool IsDedicatedServer => IsServerRunning && !Grid.NetworkManager.OfflineMode;

    public static bool IsOfflineBossFight => Grid.NetworkManager.OfflineMode && Grid.GameManager.CurrentInstance.GenzoBossFight;

    /// <summary>Match time: the network server time online, the device's real time since start offline.</summary>
    public static float MatchTime => Time.RealSinceStartup;
}
