using System.Text.Json;
using System.Text.Json.Serialization;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded game services of one world: a local account whose sign-in state, achievements and leaderboard
/// scores are kept in "gameservices.json" in the data folder. Whether a sign-in succeeds is a setting
/// (<see cref="SignInSucceeds"/>); results and notifications are delivered at the start of the next frame.
/// </summary>
public sealed partial class LocalGameServices : IGameServices
{
    public const string FileName = "gameservices.json";

    /// <summary>Larger than any account state; a bigger file is taken as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly World _world;
    readonly string _path;
    // Results reach the game at the start of the next frame, in the order they were posted.
    readonly PostedActions _dispatcher;
    readonly Dictionary<string, AchievementState> _achievements = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _scores = new(StringComparer.Ordinal);
    readonly List<string> _notifications = [];
    readonly List<string> _leaderboardsOpened = [];
    readonly List<int> _deletedSavedGames = [];
    // Made at their first entry: a list of tuples holding an enum of ours is a generic the JIT makes in a fresh
    // process, and a match shows neither.
    List<(string Title, string Message, string Link)>? _ratePopups;
    List<(string Text, ToastDuration Duration)>? _toasts;

    public LocalGameServices(World world)
    {
        _world = world;
        _path = Path.Combine(world.DataPath, FileName);
        Load();
        _dispatcher = new PostedActions(world, "A game-services result handler failed");
    }

    // ---- settings and scripting ----

    /// <summary>Whether the next sign-in attempts succeed.</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>The leaderboards the account knows; scores of other names are refused.</summary>
    public ISet<string> Leaderboards { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>How the player answers the next rate-us pop-ups.</summary>
    public RatePopupResult NextRateResult { get; set; } = RatePopupResult.Closed;

    /// <summary>Signs the player out, as the plugin's own screens would, and announces it.</summary>
    public void Disconnect()
    {
        if (ConnectionState != GameServicesConnectionState.Connected) return;
        SetSignedIn(false);
        Notify(GameServicesNotifications.PlayerDisconnected, () => PlayerDisconnected?.Invoke());
    }

    // ---- readable state ----

    public IReadOnlyDictionary<string, AchievementState> Achievements => _achievements;
    public IReadOnlyDictionary<string, long> Scores => _scores;

    /// <summary>The notifications delivered so far, by name, in order.</summary>
    public IReadOnlyList<string> Notifications => _notifications;

    public int AchievementsOpened { get; private set; }
    public IReadOnlyList<string> LeaderboardsOpened => _leaderboardsOpened;
    public IReadOnlyList<int> DeletedSavedGames => _deletedSavedGames;
    public IReadOnlyList<(string Title, string Message, string Link)> RatePopups => _ratePopups ??= [];
    public IReadOnlyList<(string Text, ToastDuration Duration)> Toasts => _toasts ??= [];

    // ---- the plugin ----

    public GameServicesConnectionState ConnectionState { get; private set; }
    public bool IsSignedIn => ConnectionState == GameServicesConnectionState.Connected;

    public event Action? PlayerConnected;
    public event Action? PlayerDisconnected;
    public event Action<bool>? ConnectionResultReceived;
    public event Action? AllStatesLoaded;
    public event Action<string, bool>? AchievementReported;
    public event Action<string, bool>? AchievementIncremented;

    public void SignIn()
    {
        if (ConnectionState != GameServicesConnectionState.Disconnected) return;
        ConnectionState = GameServicesConnectionState.Connecting;
        _dispatcher.Post(() =>
        {
            bool succeeded = SignInSucceeds;
            if (succeeded) SetSignedIn(true);
            else
            {
                ConnectionState = GameServicesConnectionState.Disconnected;
                Write(LogLevel.Warning, "Game services: the sign-in failed.");
            }
            Deliver(GameServicesNotifications.ConnectionResultReceived, () => ConnectionResultReceived?.Invoke(succeeded));
            if (succeeded) Deliver(GameServicesNotifications.PlayerConnected, () => PlayerConnected?.Invoke());
        });
    }

    public void ReportAchievement(string id)
    {
        bool ok = CanUseAchievement(id, "reported");
        if (ok)
        {
            _achievements[id] = _achievements.GetValueOrDefault(id) with { Unlocked = true };
            Store();
        }
        Notify(GameServicesNotifications.AchievementReported, () => AchievementReported?.Invoke(id, ok));
    }

    public void IncrementAchievement(string id, int steps)
    {
        bool ok = CanUseAchievement(id, "incremented");
        if (ok && steps <= 0)
        {
            Write(LogLevel.Error, $"Game services: achievement \"{id}\" cannot be incremented by {steps} steps.");
            ok = false;
        }
        if (ok)
        {
            var state = _achievements.GetValueOrDefault(id);
            _achievements[id] = state with { Steps = (int)Math.Min((long)state.Steps + steps, int.MaxValue) };
            Store();
        }
        Notify(GameServicesNotifications.AchievementIncremented, () => AchievementIncremented?.Invoke(id, ok));
    }

    public void ShowAchievements()
    {
        if (RequireSignIn("open the achievements")) AchievementsOpened++;
    }

    public void ShowLeaderboard(string name)
    {
        if (RequireSignIn("open a leaderboard")) _leaderboardsOpened.Add(name);
    }

    public void LoadPlayerScore(string leaderboard, Action<long?> result)
    {
        long? score = IsSignedIn && Leaderboards.Contains(leaderboard) ? _scores.GetValueOrDefault(leaderboard) : null;
        _dispatcher.Post(() => result(score));
    }

    public void SubmitScore(string leaderboard, long score)
    {
        if (!RequireSignIn("submit a score")) return;
        if (!Leaderboards.Contains(leaderboard))
        {
            Write(LogLevel.Warning, $"Game services: there is no leaderboard \"{leaderboard}\"; the score {score} is dropped.");
            return;
        }
        // A leaderboard keeps the player's best.
        if (_scores.TryGetValue(leaderboard, out long best) && best >= score) return;
        _scores[leaderboard] = score;
        Store();
    }

    /// <summary>The local account keeps no cloud saved games, so the set that arrives is always empty.</summary>
    public void LoadAllStates() => Notify(GameServicesNotifications.AllStatesLoaded, () => AllStatesLoaded?.Invoke());

    public void DeleteSavedGame(int slot)
    {
        if (RequireSignIn("delete a saved game")) _deletedSavedGames.Add(slot);
    }

    public void ShowRatePopup(string title, string message, string link, Action<RatePopupResult> complete)
    {
        (_ratePopups ??= []).Add((title, message, link));
        var answer = NextRateResult;
        Notify(GameServicesNotifications.RatePopupComplete, () => complete(answer));
    }

    public void ShowToast(string text, ToastDuration duration) => (_toasts ??= []).Add((text, duration));

    // ---- inside ----

    bool CanUseAchievement(string id, string what)
    {
        if (string.IsNullOrEmpty(id))
        {
            Write(LogLevel.Error, $"Game services: an achievement without an id cannot be {what}.");
            return false;
        }
        return RequireSignIn($"have achievement \"{id}\" {what}");
    }

    bool RequireSignIn(string what)
    {
        if (IsSignedIn) return true;
        Write(LogLevel.Warning, $"Game services: nobody is signed in to {what}.");
        return false;
    }

    /// <summary>Logs to the world's log, whoever calls.</summary>
    void Write(LogLevel level, string text)
    {
        using (_world.Enter()) Log.Write(level, text);
    }

    void SetSignedIn(bool signedIn)
    {
        ConnectionState = signedIn ? GameServicesConnectionState.Connected : GameServicesConnectionState.Disconnected;
        Store();
    }

    void Notify(string name, Action raise) => _dispatcher.Post(() => Deliver(name, raise));

    void Deliver(string name, Action raise)
    {
        _notifications.Add(name);
        try { raise(); }
        catch (Exception e) { Write(LogLevel.Error, $"A listener of the game-services notification \"{name}\" failed: {e}"); }
    }

    sealed record StoredState(bool SignedIn, Dictionary<string, AchievementState>? Achievements, Dictionary<string, long>? Leaderboards);

    // The file's reader and writer made at build time: a natively compiled program has no reflection-based serializer.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(StoredState))]
    sealed partial class StateJson : JsonSerializerContext;

    void Store()
    {
        var state = new StoredState(IsSignedIn, _achievements, _scores);
        using (_world.Enter()) SafeFile.WriteLater(_path, JsonSerializer.SerializeToUtf8Bytes(state, StateJson.Default.StoredState));
    }

    void Load()
    {
        StoredState? state;
        using (_world.Enter())
            state = SafeFile.Load(_path, "The game-services file", "a signed-out account is used", MaxFileBytes, Parse).Value;
        if (state is null) return;
        foreach (var (id, achievement) in state.Achievements ?? []) _achievements[id] = achievement;
        foreach (var (board, score) in state.Leaderboards ?? []) _scores[board] = score;
        ConnectionState = state.SignedIn ? GameServicesConnectionState.Connected : GameServicesConnectionState.Disconnected;
    }

    // The reader's context is made at the first file there is to read: a fresh or signed-out data folder has none,
    // and making the context and its options cost a fresh process about a millisecond of its first boot.
    static readonly FileParser<StoredState> Parse = ParseFile;
    static FileParser<StoredState>? _parser;

    static bool ParseFile(byte[] bytes, out StoredState state, out string error) =>
        (_parser ??= JsonFileParser.For<StoredState>(StateJson.Default.Options, "it holds no state"))(bytes, out state, out error);
}
