using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.Managers;

/// <summary>
/// The persistent match manager: settings flags, match templates and spawn points, the local player's match
/// instance and, on the match server, the registry of running matches. On the server the pairing keeps the
/// registry in the hub's world, and each match it opens runs in a world of its own (see <see cref="MatchWorlds"/>),
/// whose manager holds that one match.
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

    // The one match of a match's own world on the server; null everywhere else.
    GameInstance? _worldMatch;

    /// <summary>The match this world runs when it is one match's world on the server; null elsewhere.</summary>
    public GameInstance? WorldMatch => _worldMatch;

    /// <summary>The local match; made (with a warning) when there is none. In a match's own world, its match.</summary>
    public GameInstance CurrentInstance
    {
        get
        {
            GlobalReads.Note(GlobalReads.Accessor.CurrentInstance);
            if (_worldMatch is not null) return _worldMatch;
            // The match server's hub world has no local match: a match's objects live in its own world, which has one.
            if (Grid.NetworkManager is { IsServer: true, OfflineMode: false })
                Log.Error("The local match was asked for on the match server; server code must find its match by id or from its own world.");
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

    /// <summary>
    /// The match a scene object belongs to: the local one on a client or offline, the world's one match in a match's
    /// own world on the server.
    /// </summary>
    public GameInstance? GetMyInstance(SceneObject caller)
    {
        GlobalReads.Note(GlobalReads.Accessor.GetMyInstance);
        if (_worldMatch is not null) return _worldMatch;
        if (!K_NetworkManager.IsServerRunning) return CurrentInstance;
        // A server world that runs a match itself (one the pairing did not open, such as a test's): that match.
        GameInstance? only = null;
        if (ActiveGames is not null)
            foreach (var g in ActiveGames)
            {
                if (g.OwnWorld is not null) continue;
                if (only is not null) { Log.Warning("This world runs several matches: an object cannot tell which is its own"); return null; }
                only = g;
            }
        if (only is null) Log.Warning("This object isn't tied to an instance");
        return only;
    }

    public GameInstance? GetInstanceById(int id)
    {
        if (_worldMatch is not null) return _worldMatch.GameId == id && ActiveGames is { Count: > 0 } ? _worldMatch : null;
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
    {
        if (_worldMatch is { } own)
            return ActiveGames is { Count: > 0 } && (own.Connections[0]?.Id == connectionId || own.Connections[1]?.Id == connectionId) ? own : null;
        return PlayersInGame.TryGetValue(connectionId, out var gameId) ? GetInstanceById(gameId) : null;
    }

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
        instance.EventManager.Send(MatchEvents.LevelStart);
        StartCountdown(instance.Countdown());
        instance.GameIsRunning = true;
    }

    internal void RemoveInstance(GameInstance instance)
    {
        ActiveGameDictionary?.Remove(instance.GameId);
        ActiveGames?.Remove(instance);
        // The match's own world ends it (its clock ran out): the hub lets the world go after this frame. The hub
        // ends it (its players left): the world goes now.
        if (_worldMatch == instance) instance.Ended = true;
        else if (instance.OwnWorld is { } own) own.Retire();
    }

    /// <summary>
    /// Makes this world one match's own world, holding <paramref name="match"/>, which the hub's pairing opened: the
    /// match server of the world is that match's view of the hub's.
    /// </summary>
    internal void HostMatch(GameInstance match)
    {
        _worldMatch = match;
        match.TakeManagers(this, Network, Grid.SaveStateManager);
        AddInstance(match);
    }

    /// <summary>Whether this world runs the match's clock: a match with a world of its own is run there only.</summary>
    internal bool RunsHere(GameInstance match) => match.OwnWorld is null || _worldMatch == match;

    /// <summary>
    /// Server: ends a match the pairing gives up (its players left): a match with a world of its own leaves the
    /// registry and its world goes; one kept in this world is finished here.
    /// </summary>
    internal void EndMatch(GameInstance match)
    {
        if (match.OwnWorld is null) match.Finish();
        else RemoveInstance(match);
    }

    internal void AddInstance(GameInstance instance)
    {
        (ActiveGames ??= []).Add(instance);
        (ActiveGameDictionary ??= [])[instance.GameId] = instance;
    }
}
