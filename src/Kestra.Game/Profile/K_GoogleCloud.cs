using System.Globalization;
using Kestra.Services;
using Kestra.Game.GameServices;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Profile;

/// <summary>
/// The save-state manager: owns the one player profile, loads it from the profile file when it is made, writes it
/// on every save, applies the profile rules several screens share, and follows the game-services sign-in.
/// </summary>
public partial class K_GoogleCloud : Component
{
    /// <summary>Number of <c>ChallengeType</c> values a next challenge is drawn from.</summary>
    const int ChallengeTypeCount = 8;

    static readonly WorldLocal<bool> _statesLoaded = new();

    SaveState? _saveState;
    IGameServices? _plugin;
    // Read once: a program registers its launch before the world boots.
    bool _inMatchWorld;

    /// <summary>Shows the debug overlay (<see cref="DebugOverlayLines"/>).</summary>
    public bool OnScreenLogging;

    /// <summary>The profile; a new default one is made (and not saved) when there is none.</summary>
    public SaveState CurrentSaveState
    {
        get => _saveState ??= new SaveState();
        set => _saveState = value;
    }

    /// <summary>The local load has run, whether or not there was a file.</summary>
    public bool StateLoaded => _statesLoaded.In(World);

    /// <summary>Whether the game-services sign-in is connected.</summary>
    public bool IsSignedIn => Plugin.IsSignedIn;

    IGameServices Plugin => _plugin ??= GameServicesPlugin.Current;

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes = true;
        _inMatchWorld = World.Services.Find<NetworkLaunch>()?.MatchServer is not null;
        Plugin.PlayerDisconnected += OnPlayerDisconnected;
        Plugin.ConnectionResultReceived += OnConnectionResult;
        Plugin.AllStatesLoaded += OnAllLoaded;
        LoadOffline();
        if (Prefs.GetInt(PrefKeys.GPlusAutoLoad) == 1 && !Plugin.IsSignedIn) Plugin.SignIn();
    }

    // A debug key for trying shots: kept in memory until the next save.
    protected override void OnFrame()
    {
        // A match's own world on the server has no keyboard to press it on.
        if (_inMatchWorld) { Sleep(); return; }
        if (Input.WasPressed(Key.P)) CurrentSaveState.PlayerAccuracy += 1;
    }

    protected override void OnDestroyed()
    {
        if (_plugin is null) return;
        _plugin.PlayerDisconnected -= OnPlayerDisconnected;
        _plugin.ConnectionResultReceived -= OnConnectionResult;
        _plugin.AllStatesLoaded -= OnAllLoaded;
    }

    // ---- the profile file ----

    /// <summary>
    /// Saves the profile off the frame where the world writes in the background (nothing waits on it); a failed write
    /// is logged and tried again later. <see cref="SaveOffline"/> is for the one save that must know it is on the disk.
    /// </summary>
    public void Save() => SaveStateFile.SaveLater(_dataFolder ??= World.DataPath, CurrentSaveState);

    /// <summary>
    /// Writes the profile file anew in one step; true when it is on the disk now. A failed write is logged, the old
    /// file stays and the write is tried again later.
    /// </summary>
    public bool SaveOffline() => SaveStateFile.Save(_dataFolder ??= World.DataPath, CurrentSaveState);

    // Kept: asking the world makes sure of the folder each time, at a cost, and a write makes a missing folder itself.
    string? _dataFolder;

    /// <summary>The profile in memory was read from the data folder (the file or its previous copy), not made new.</summary>
    public bool ProfileFound { get; private set; }

    /// <summary>
    /// Reads the profile file. Only a whole profile replaces the one in memory and is announced with
    /// <c>SaveStateLoaded</c>; a missing file changes nothing, and a damaged one is kept aside by the file reader.
    /// </summary>
    public void LoadOffline()
    {
        var (state, loaded) = SaveStateFile.Load(World.DataPath);
        if (loaded) _saveState = state;
        ProfileFound |= loaded;
        _statesLoaded.Value = true;
        // The match server has no local match whose screens would hear it.
        if (loaded && !PlatformServices.IsServerWorld) Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.SaveStateLoaded);
    }

    // ---- profile rules ----

    /// <summary>Adds an owned item; the caller saves.</summary>
    public void UnlockItem(int id)
    {
        var items = CurrentSaveState.UnlockedItems;
        if (!items.Contains(id)) items.Add(id);
    }

    public bool IsUnlocked(int id) => CurrentSaveState.UnlockedItems.Contains(id);

    /// <summary>Meets an enemy: the first time it also gets a challenge row with a random next challenge, and the profile is saved.</summary>
    public void UnlockEnemy(int id)
    {
        if (AddEnemy(id)) Save();
    }

    /// <summary>Meets every enemy of the campaign ladder, in order, saving once.</summary>
    public void UnlockCampaignEnemies()
    {
        bool added = false;
        foreach (int id in CurrentSaveState.CampaignEnemies) added |= AddEnemy(id);
        if (added) Save();
    }

    public bool IsEnemyUnlocked(int id) => CurrentSaveState.EnemiesSeen.Contains(id);

    /// <summary>(successes, failures, next challenge type) of the enemy's first row; zeros when it has none.</summary>
    public Vector3 GetChallengeStats(int id)
    {
        foreach (var row in CurrentSaveState.ChallengeStats)
            if (RowIs(row, id)) return new Vector3(row.Y, row.Z, row.W);
        return Vector3.Zero;
    }

    /// <summary>Counts a challenge against the enemy and draws its next one; the caller saves.</summary>
    public void CompleteChallenge(int id, bool success)
    {
        var rows = CurrentSaveState.ChallengeStats;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!RowIs(row, id)) continue;
            if (success) row.Y += 1;
            else row.Z += 1;
            row.W = GameRandom.Shared.Range(0, ChallengeTypeCount);
            rows[i] = row;
        }
    }

    bool AddEnemy(int id)
    {
        Log.Info("Unlocking enemy " + id.ToString(CultureInfo.InvariantCulture));
        var state = CurrentSaveState;
        if (state.EnemiesSeen.Contains(id)) return false;
        state.EnemiesSeen.Add(id);
        state.ChallengeStats.Add(new Vector4(id, 0, 0, GameRandom.Shared.Range(0, ChallengeTypeCount)));
        return true;
    }

    static bool RowIs(Vector4 row, int id) => Math.Round((double)row.X, MidpointRounding.ToEven) == id;

    // ---- game services ----

    void OnPlayerDisconnected() => LeaveBootstrap();

    void OnConnectionResult(bool succeeded)
    {
        if (!succeeded) LeaveBootstrap();
    }

    // The cloud saved games are never applied: the profile file is the one profile, and it is read at creation.
    void OnAllLoaded() { }

    static void LeaveBootstrap()
    {
        if (SceneManager.ActiveSceneIndex == (int)LevelIndex.Bootstrap) SceneManager.LoadScene((int)LevelIndex.Title);
    }

    // ---- debug overlay ----

    /// <summary>The overlay's lines while <see cref="OnScreenLogging"/> is set; none otherwise.</summary>
    public IReadOnlyList<string> DebugOverlayLines
    {
        get
        {
            if (!OnScreenLogging) return [];
            var s = CurrentSaveState;
            return
            [
                "Connection state: " + Plugin.ConnectionState,
                "Save State - Games Played: " + Text(s.GamesPlayed),
                "Save State - Strength: " + Text(s.PlayerStrength),
                "Save State - Speed: " + Text(s.PlayerSpeed),
                "Save State - Accuracy: " + Text(s.PlayerAccuracy),
                "Save State - Stamina: " + Text(s.PlayerStamina),
                "Save State - Experience: " + Text(s.PlayerExperience),
                "Save State - Skill Points: " + Text(s.UnspentPoints),
                "Save State - Coins: " + Text(s.PlayerCoins),
                "Save State - Outfit: " + string.Join(' ', s.PlayerOutfit, s.PlayerSkin, s.PlayerShorts, s.PlayerSocks, s.PlayerShoes),
                "Save State - Haircut: " + s.PlayerHaircut,
                "Save State - Hair Color: " + string.Create(CultureInfo.InvariantCulture, $"({s.ColorInfo.X}, {s.ColorInfo.Y}, {s.ColorInfo.Z})"),
                "Save State - Hair Color String: " + s.ColorHex,
                "Save State - Time Of Last Gift: " + s.TimeOfLastGift,
                "Save State - Decal Name: " + s.DecalName,
                "Save State - Unlocked Items (" + Text(s.UnlockedItems.Count) + "): " + string.Join(", ", s.UnlockedItems),
            ];
        }
    }

    static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
