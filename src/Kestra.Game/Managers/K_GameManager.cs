using Kestra.Game.Campaign;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.Managers;

/// <summary>
/// The persistent match manager: settings flags, match templates and spawn points, the local player's match
/// instance and, on the match server, the registry of running matches.
/// </summary>
public partial class K_GameManager : Component
{
    public bool SoundsEnabled = true;
    public bool MusicEnabled = true;
    public bool DynamicAnalog = true;
    public float MaxTimer = 195;
    public bool InputEnabled;
    public AIDifficulty OfflineDifficulty = AIDifficulty.Easy;
    public bool FirstGame;
    public bool QueueWheel;
    public float BaseTakeBallDistance = 1.8f;
    public Vector3 Player1SpawnLocation, Player2SpawnLocation, GenzoPosition;
    public bool OverrideSky;
    public int SkyIndex;
    public Template? FieldTemplate, BallTemplate, GenzoTemplate, GenzoBossTemplate, PlayerTemplate;
    public List<K_EnemyCharacter> SingleMatchCharacter = [];
    public K_PlayerLevels? LevelManager;

    GameInstance? _currentInstance;
    List<GameInstance>? ActiveGames;
    Dictionary<int, GameInstance>? ActiveGameDictionary;
    Dictionary<int, int> PlayersInGame = null!;

    /// <summary>The local match; made (with a warning) when there is none.</summary>
    public GameInstance CurrentInstance
    {
        get
        {
            GlobalReads.Note(GlobalReads.Accessor.CurrentInstance);
            // The match server hosts many matches and has no local one: its objects find theirs by their pitch.
            if (Grid.NetworkManager is { IsServer: true, OfflineMode: false })
                Log.Error("The local match was asked for on the match server; server code must find its match by id or by its pitch.");
            if (_currentInstance is null)
            {
                Log.Warning("No instance available, creating a new one.");
                // Making an instance can fill the registry, whose managers may ask for the current one again.
                var made = new GameInstance(-1);
                _currentInstance ??= made;
            }
            return _currentInstance;
        }
        set => _currentInstance = value;
    }

    /// <summary>The server's running matches, in creation order.</summary>
    public IReadOnlyList<GameInstance> RunningGames => ActiveGames ?? (IReadOnlyList<GameInstance>)[];

    protected override void OnCreate()
    {
        PlayersInGame = [];
        LevelManager = GetComponent<K_PlayerLevels>() ?? AddComponent<K_PlayerLevels>();
        SceneObject.KeepAcrossScenes = true;
    }

    /// <summary>The match a scene object belongs to: the local one on a client or offline, by pitch on the server.</summary>
    public GameInstance? GetMyInstance(SceneObject caller)
    {
        GlobalReads.Note(GlobalReads.Accessor.GetMyInstance);
        if (!K_NetworkManager.IsServerRunning) return CurrentInstance;
        var field = caller.Transform.Root.SceneObject.GetComponent<K_PlayingField>();
        if (field is null) { Log.Warning("This object isn't tied to an instance"); return null; }
        return GetInstanceById(field.GameID);
    }

    public GameInstance? GetInstanceById(int id)
    {
        if (ActiveGameDictionary is not null && ActiveGameDictionary.TryGetValue(id, out var cached)) return cached;
        if (ActiveGames is null) return null;
        foreach (var g in ActiveGames)
        {
            if (g.GameId != id) continue;
            (ActiveGameDictionary ??= [])[id] = g;
            return g;
        }
        return null;
    }

    public GameInstance? GetInstanceByPlayerId(int connectionId)
        => PlayersInGame.TryGetValue(connectionId, out var gameId) ? GetInstanceById(gameId) : null;

    public int GetUniqueGameID()
    {
        if (ActiveGames is null) { ActiveGames = []; return 1; }
        int max = 0;
        foreach (var g in ActiveGames) max = Math.Max(max, g.GameId);
        return max + 1;
    }

    /// <summary>Runs a routine on this persistent object, so it outlives whoever asked for it.</summary>
    public Routine StartCountdown(System.Collections.IEnumerator routine) => StartRoutine(routine);

    /// <summary>Run by name a second after a player spawns offline; once per match.</summary>
    public void StartOfflineGame()
    {
        var instance = CurrentInstance;
        if (instance.GameIsRunning) return;
        instance.EventManager.SendEvent(GameEvent.LevelStart);
        StartCountdown(instance.Countdown());
        instance.GameIsRunning = true;
    }

    internal void RemoveInstance(GameInstance instance)
    {
        ActiveGameDictionary?.Remove(instance.GameId);
        ActiveGames?.Remove(instance);
    }

    internal void AddInstance(GameInstance instance)
    {
        (ActiveGames ??= []).Add(instance);
        (ActiveGameDictionary ??= [])[instance.GameId] = instance;
    }
}
