using System.Collections;
using System.Globalization;
using Kestra.Services;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Settings;

namespace Kestra.Game.OnlineDatabase;

/// <summary>
/// The persistent client of the online database: creates this installation's record under users/&lt;User_ID&gt;
/// and posts partial updates to it (scores, the online flag). Every request runs off the game's thread; a timed
/// routine polls it once per frame and runs the caller's callback on the game's thread when it has ended, in
/// success or failure alike, told whether the server confirmed the post. A record that could not be created (no
/// network on the first run) is created later, before anything else is posted; one the server refuses to create
/// (its node belongs to another secret) is given up, said once, and the game plays on offline.
/// </summary>
public sealed class UserDataHandle : Component
{
    /// <summary>First wait before a failed creation is tried again (real seconds); it doubles up to five minutes.</summary>
    public const float FirstRetrySeconds = 5f;
    public const float MaxRetrySeconds = 300f;

    static readonly ManagerSlot<UserDataHandle?> _instance = new();
    public static UserDataHandle? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The database's root.</summary>
    public IRealtimeDatabase mDatabase = null!;

    /// <summary>Run when the app regains focus.</summary>
    public readonly List<Action> SetEnable = [];

    InstallationIdentity? _identity;
    string _id = "", _secret = "";
    string? _nodePath;
    bool _created, _creating, _refused;
    float _retryDelay = FirstRetrySeconds;
    double _retryAt = double.PositiveInfinity;

    // Updates that could not be delivered, newest value per key, sent with the next one that goes out.
    readonly Dictionary<string, object?> _unsent = new(StringComparer.Ordinal);

    /// <summary>This installation's user id ("User_ID").</summary>
    public string UserId => _id;

    /// <summary>Whether the server has confirmed this installation's record.</summary>
    public bool RecordCreated => _created;

    /// <summary>The server refused to create the record: nothing more is sent this run.</summary>
    public bool Refused => _refused;

    /// <summary>Posts started whose callbacks have not run yet.</summary>
    public int PostsInFlight { get; private set; }

    protected override void OnCreate()
    {
        if (Instance is { } first && first.Exists() && first != this)
        {
            Destroy(SceneObject);
            return;
        }
        if (PlatformServices.IsServerWorld)
        {
            Enabled = false;
            return;
        }
        SetEnable.Add(Test);
        Instance = this;
        SceneObject.KeepAcrossScenes = true;

        mDatabase = PlatformServices.Database;
        Log.Info((!Prefs.HasKey(PrefKeys.UserId)).ToString());
        LoadOrMakeIdentity();
        mDatabase.Auth = _secret;
        if (!_created) StartRoutine(CreateRecord());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        // Only a creation waiting to be tried again needs the frame; scheduling one wakes the handle.
        if (_created || _refused || double.IsPositiveInfinity(_retryAt)) { Sleep(); return; }
        if (!_creating && Time.RealSinceStartup >= _retryAt) StartRoutine(CreateRecord());
    }

    void RetryIn(float seconds)
    {
        _retryAt = Time.RealSinceStartup + seconds;
        Wake();
    }

    // ---- the game's calls ----

    public void AddnewScoreSingle(string SingleMatch, Action? callback) => AddnewScoreSingle(SingleMatch, Ended(callback));

    /// <param name="done">Run once the post has ended; true when the server confirmed it.</param>
    public void AddnewScoreSingle(string SingleMatch, Action<bool> done) =>
        StartRoutine(PostToDB(new Dictionary<string, object?> { ["SingleMatchScore"] = SingleMatch }, done));

    public void AddNewScoreCampaign(string Camp, Action? callback) =>
        StartRoutine(PostToDB(new Dictionary<string, object?> { ["CampingMatchScore"] = Camp }, Ended(callback)));

    /// <summary>Posts the online flag, as a JSON boolean.</summary>
    public void Setenable(bool enable, Action? callback)
    {
        Log.Info("Eneble " + (enable ? "True" : "False"));
        StartRoutine(PostToDB(new Dictionary<string, object?> { ["online"] = enable }, Ended(callback)));
    }

    public void Test()
    {
        Log.Info("Good");
        Setenable(true, () => Log.Info("Enable"));
    }

    /// <summary>Sets users/&lt;id&gt; to a fresh user record.</summary>
    public Task writeNewUser(string id, string name, string SingleMatchScore, string CampingMatchScore, bool online, string Dev_id)
    {
        if (!UserIdentity.IsValidId(id)) return Task.FromException(new DatabaseException(400, "Not a user id."));
        var info = new UserInfo(id, name, SingleMatchScore, CampingMatchScore, online, Dev_id);
        return mDatabase.SetRawJsonAsync(UserIdentity.NodePath(id), info.ToJson());
    }

    /// <summary>The timed routine behind every post: one partial update of this installation's node.</summary>
    public IEnumerator PostToDB(Dictionary<string, object?> map, Action? callback) => PostToDB(map, Ended(callback));

    /// <param name="done">Run once the post has ended; true when the server confirmed it.</param>
    public IEnumerator PostToDB(Dictionary<string, object?> map, Action<bool> done)
    {
        PostsInFlight++;
        Log.Info(_id);
        bool confirmed = false;
        if (!_created && !_refused)
        {
            if (!_creating) StartRoutine(CreateRecord());
            while (_creating) yield return null;
        }
        if (_created)
        {
            var update = TakeUnsent(map);
            var task = mDatabase.UpdateChildrenAsync(_nodePath ??= UserIdentity.NodePath(_id), update);
            while (!task.IsCompleted) yield return null;
            confirmed = task.IsCompletedSuccessfully;
            if (!confirmed)
            {
                // What the server refused would be refused again; only what did not reach it is kept for the next post.
                bool transient = IsTransient(task);
                Log.Warning($"The online record update did not go through: {Reason(task)}" + (transient ? "; it goes with the next one." : "; it is dropped."));
                if (transient) KeepUnsent(update);
            }
        }
        else if (!_refused)
        {
            Log.Warning("The online record does not exist yet; the update waits for its creation.");
            KeepUnsent(map);
        }
        PostsInFlight--;
        RunCallback(done, confirmed);
    }

    // ---- inside ----

    void LoadOrMakeIdentity()
    {
        _identity = InstallationIdentity.LoadOrMake(World.DataPath);
        _id = _identity.Id;
        _secret = _identity.Secret;
        _created = _identity.Created;
    }

    IEnumerator CreateRecord()
    {
        if (_created || _creating) yield break;
        if (!_identity!.EnsureStored())
        {
            // A record made with an id the disk does not hold would be orphaned by the next run.
            RetryIn(_retryDelay);
            _retryDelay = Math.Min(_retryDelay * 2, MaxRetrySeconds);
            yield break;
        }
        _creating = true;
        _retryAt = double.PositiveInfinity;
        string deviceHash = UserIdentity.DeviceHash(PlatformServices.Device.UniqueIdentifier, _secret);
        var task = writeNewUser(_id, Prefs.GetString(PrefKeys.Name), "0", "0", false, deviceHash);
        while (!task.IsCompleted) yield return null;
        if (task.IsCompletedSuccessfully)
        {
            _created = true;
            _retryDelay = FirstRetrySeconds;
            _identity.MarkCreated();
            Log.Info($"The online record users/{_id} is created.");
            if (_unsent.Count > 0) StartRoutine(PostToDB([], Ended(null)));
        }
        else if (!IsTransient(task))
        {
            // Asking again would be refused again, and would keep every score waiting for ever.
            _refused = true;
            _unsent.Clear();
            Log.Warning($"The online database refused to create users/{_id} ({Reason(task)}); the game plays on offline.");
        }
        else
        {
            RetryIn(_retryDelay);
            Log.Warning($"The online record could not be created ({Reason(task)}); trying again in {_retryDelay.ToString("0", CultureInfo.InvariantCulture)} s.");
            _retryDelay = Math.Min(_retryDelay * 2, MaxRetrySeconds);
        }
        _creating = false;
    }

    /// <summary>A failure that may pass: no answer, a time-out, a busy or failing server.</summary>
    static bool IsTransient(Task task) =>
        task.Exception?.GetBaseException() is not DatabaseException { Status: >= 400 and < 500 and not 408 and not 429 };

    Dictionary<string, object?> TakeUnsent(Dictionary<string, object?> map)
    {
        if (_unsent.Count == 0) return map;
        var merged = new Dictionary<string, object?>(_unsent, StringComparer.Ordinal);
        foreach (var (k, v) in map) merged[k] = v;
        _unsent.Clear();
        return merged;
    }

    void KeepUnsent(Dictionary<string, object?> map)
    {
        // Newer values posted meanwhile win over the ones being kept.
        foreach (var (k, v) in map) _unsent.TryAdd(k, v);
    }

    static string Reason(Task task) => task.Exception?.GetBaseException().Message ?? "cancelled";

    static Action<bool> Ended(Action? callback) => callback is null ? _ => { } : _ => callback();

    static void RunCallback(Action<bool> done, bool confirmed)
    {
        try { done(confirmed); }
        catch (Exception e) { Log.Error($"A database post callback failed: {e}"); }
    }
}
