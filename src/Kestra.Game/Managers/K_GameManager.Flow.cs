using System.Numerics;
using Kestra.Net;
using Kestra.Game.Generic.Events;
using Kestra.Game.Menus;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    public const string Playlist = "KestraPlaylist";
    public const string WelcomeClip = "Welcome to the Show";

    bool _sceneHookInstalled;

    protected override void OnStart()
    {
        FirstRunGrant.Settle(Grid.SaveStateManager);
        MaxTimer = 185;
        Application.ScreenNeverSleeps = true;
        if (!Grid.NetworkManager.IsServer) CurrentInstance = new GameInstance(-1);
        if (SceneManager.ActiveScene?.Name == "bootstrap")
        {
            FirstGame = true;
            SceneManager.LoadScene((int)LevelIndex.Title);
        }
        bool server = Grid.NetworkManager.IsServer;
        SoundsEnabled = Prefs.GetInt(PrefKeys.SoundsEnabled, 1) == 1 && !server;
        MusicEnabled = Prefs.GetInt(PrefKeys.MusicEnabled, 1) == 1 && !server;
        DynamicAnalog = Prefs.GetInt(PrefKeys.AnalogStyle, 1) != 1;
        if (MusicEnabled) StartPlaylist();
    }

    protected override void OnEnabled()
    {
        if (_sceneHookInstalled) return;
        _sceneHookInstalled = true;
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed() => World.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        using var _ = World.Enter();
        var nm = Grid.NetworkManager;
        if (scene.Index == (int)LevelIndex.Game && nm.OfflineMode)
        {
            SpawnOfflineObjects();
            MakeFreshAhead();
        }
        else if (scene.Index is (int)LevelIndex.Title or (int)LevelIndex.CampaignBrowser or (int)LevelIndex.Credits && (!nm.IsServer || nm.OfflineMode))
        {
            TriggerPlaylistClip(WelcomeClip);
            nm.PlayerIndex = 0;
            CurrentInstance = FreshInstance();
        }
    }

    // The way back from a match starts two fresh local matches (the quit, then the menu's load): they are made at the
    // match's load instead, so that leaving allocates none of them. One made ahead is as one made when handed out: a
    // fresh match reads only its world's managers, taken again then, and draws nothing where no server runs.
    readonly GameInstance?[] _freshAhead = new GameInstance?[2];
    int _freshAheadCount;

    void MakeFreshAhead()
    {
        if (K_NetworkManager.IsServerRunning) return;
        while (_freshAheadCount < _freshAhead.Length) _freshAhead[_freshAheadCount++] = new GameInstance(-1);
    }

    /// <summary>A fresh local match: one made ahead where there is one, else a new one.</summary>
    GameInstance FreshInstance()
    {
        if (_freshAheadCount == 0 || K_NetworkManager.IsServerRunning) return new GameInstance(-1);
        var fresh = _freshAhead[--_freshAheadCount]!;
        _freshAhead[_freshAheadCount] = null;
        fresh.TakeWorldManagers();
        return fresh;
    }

    void SpawnOfflineObjects()
    {
        Log.Info("Spawning offline scene objects.");
        var instance = CurrentInstance;
        var field = MakeField();
        if (field is null) return;
        instance.PlayingField = field;
        field.GameID = 0;
        field.GenerateField();
        instance.EventManager.Listen(MatchEvents.LevelLoadingComplete, instance.OnLevelLoadingComplete);
    }

    /// <summary>Builds the pitch of a match on the server.</summary>
    public void SpawnSceneObjects(GameInstance instance)
    {
        if (!Grid.NetworkManager.IsServer) { Log.Error("A client is trying to spawn scene objects!"); return; }
        Log.Info($"Spawning objects for id {instance.GameId}");
        instance.EventManager.Listen(MatchEvents.LevelLoadingComplete, instance.OnLevelLoadingComplete);
        var field = MakeField();
        if (field is null) return;
        instance.PlayingField = field;
        field.GameID = instance.GameId;
        field.GenerateField();
    }

    K_PlayingField? MakeField()
    {
        if (FieldTemplate is null) { Log.Error("The pitch template is not set on the game manager."); return null; }
        var field = Instantiate(FieldTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>();
        if (field is null) Log.Error($"The pitch template '{FieldTemplate.Name}' has no playing field.");
        return field;
    }

    /// <summary>
    /// Puts a newly connected client into the first match that still takes one (a free slot, not yet told to
    /// spawn, clock not started), or opens a new one. The pitch of a match is built when its second player joins.
    /// </summary>
    public GameInstance? GetOrCreateOpenInstance(int connectionId, NetConnection connection)
    {
        if (!Grid.NetworkManager.IsServer) { Log.Error("A client is trying to access active instances!"); return null; }
        if (ActiveGames is not null)
        {
            foreach (var g in ActiveGames)
            {
                if (!g.TakesNewcomer) continue;
                PlayersInGame[connectionId] = g.GameId;
                g.SetConnection(g.ConnectionSlotTaken(1) ? 0 : 1, connection);
                return g;
            }
        }
        var instance = new GameInstance(GetUniqueGameID());
        AddInstance(instance);
        PlayersInGame[connectionId] = instance.GameId;
        instance.SetConnection(0, connection);
        return instance;
    }

    /// <summary>Puts a newly connected client into a match; the pairing of the network listener calls it.</summary>
    public GameInstance? AutoInstanceSetup(NetConnection connection) => GetOrCreateOpenInstance(connection.Id, connection);

    /// <summary>Forgets which match a connection was in.</summary>
    public void ForgetConnection(int connectionId) => PlayersInGame.Remove(connectionId);

    public void QuitGame()
    {
        if (SceneManager.ActiveSceneIndex == (int)LevelIndex.Title) return;
        Time.Scale = 1;
        LeaveNetworkSession();
        if (SceneManager.ActiveSceneIndex == (int)LevelIndex.Status) Grid.SaveStateManager.Save();
        var type = CurrentInstance.MatchType;
        CurrentInstance = FreshInstance();
        SceneManager.LoadScene(type switch
        {
            MatchType.Campaign => (int)LevelIndex.CampaignBrowser,
            MatchType.Challenge => (int)LevelIndex.Challenges,
            _ => (int)LevelIndex.Title,
        });
    }

    partial void LeaveNetworkSession();

    public void SetSoundEnabled(bool enabled) => Prefs.SetInt(PrefKeys.SoundsEnabled, enabled ? 1 : 0);

    public void SetMusicEnabled(bool enabled)
    {
        Prefs.SetInt(PrefKeys.MusicEnabled, enabled ? 1 : 0);
        if (enabled) { UnmutePlaylist(); StartPlaylist(); }
        else { StopPlaylist(); MutePlaylist(); }
    }

    public void SetAnalogStyle(bool isStatic)
    {
        Prefs.SetInt(PrefKeys.AnalogStyle, isStatic ? 1 : 0);
        DynamicAnalog = !isStatic;
    }

    partial void StartPlaylist();
    partial void StopPlaylist();
    partial void MutePlaylist();
    partial void UnmutePlaylist();
    partial void TriggerPlaylistClip(string clip);
}
