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

    // The one-field posts' bodies with their maps, begun again once a run is over: made with the handle, so that
    // the score posted at a match's end makes none.
    ReusedRuns<PostRun>? _posts;

    ReusedRuns<PostRun> Posts() => _posts ??= new(() => new PostRun(this, new Dictionary<string, object?>(1)));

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
        Posts().Reserve(2);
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
    public void AddnewScoreSingle(string SingleMatch, Action<bool> done) => Post("SingleMatchScore", SingleMatch, done);

    /// <param name="done">Run once the post has ended, with whether the server confirmed it and the score posted: a
    /// callback that needs nothing more makes no closure.</param>
    public void AddnewScoreSingle(string SingleMatch, Action<bool, string> done)
    {
        Ready("SingleMatchScore", SingleMatch).Begin(done, SingleMatch);
        Posts().Start(this);
    }

    public void AddNewScoreCampaign(string Camp, Action? callback) => Post("CampingMatchScore", Camp, Ended(callback));

    /// <summary>Posts the online flag, as a JSON boolean.</summary>
    public void Setenable(bool enable, Action? callback)
    {
        Log.Info("Eneble " + (enable ? "True" : "False"));
        Post("online", enable, Ended(callback));
    }

    void Post(string key, object? value, Action<bool> done)
    {
        Ready(key, value).Begin(done);
        Posts().Start(this);
    }

    // A free one-field post holding the value, to begin and start.
    PostRun Ready(string key, object? value)
    {
        var run = Posts().Take();
        run.Map.Clear();
        run.Map[key] = value;
        return run;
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
    public IEnumerator PostToDB(Dictionary<string, object?> map, Action<bool> done) => new PostRun(this, map).Begin(done);

    /// <summary>
    /// The timed routine of one post: waits for the record's creation when it is not there, then for the update;
    /// keeps what did not reach the server, and runs the callback. Its map is read only until the run is over.
    /// </summary>
    sealed class PostRun(UserDataHandle handle, Dictionary<string, object?> map) : IEnumerator
    {
        const int Starting = 0, AwaitingRecord = 1, Posting = 2, AwaitingServer = 3, Over = 4;

        public readonly Dictionary<string, object?> Map = map;
        // One of the two callbacks, the second with the value it was given.
        Action<bool>? _done;
        Action<bool, string>? _doneWith;
        string? _value;
        Dictionary<string, object?>? _update;
        Task? _task;
        bool _confirmed;
        int _step;

        public PostRun Begin(Action<bool> done)
        {
            (_done, _doneWith, _value) = (done, null, null);
            return Begin();
        }

        public PostRun Begin(Action<bool, string> done, string value)
        {
            (_done, _doneWith, _value) = (null, done, value);
            return Begin();
        }

        PostRun Begin()
        {
            (_update, _task, _confirmed, _step) = (null, null, false, Starting);
            return this;
        }

        public object? Current => null;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var h = handle;
            switch (_step)
            {
                case Starting:
                    h.PostsInFlight++;
                    Log.Info(h._id);
                    if (h._created || h._refused) goto case Posting;
                    if (!h._creating) h.StartRoutine(h.CreateRecord());
                    _step = AwaitingRecord;
                    goto case AwaitingRecord;
                case AwaitingRecord:
                    if (h._creating) return true;
                    goto case Posting;
                case Posting:
                    if (h._created)
                    {
                        _update = h.TakeUnsent(Map);
                        _task = h.mDatabase.UpdateChildrenAsync(h._nodePath ??= UserIdentity.NodePath(h._id), _update);
                        _step = AwaitingServer;
                        goto case AwaitingServer;
                    }
                    if (!h._refused)
                    {
                        Log.Warning("The online record does not exist yet; the update waits for its creation.");
                        h.KeepUnsent(Map);
                    }
                    goto case Over;
                case AwaitingServer:
                    if (!_task!.IsCompleted) return true;
                    _confirmed = _task.IsCompletedSuccessfully;
                    if (!_confirmed)
                    {
                        // What the server refused would be refused again; only what did not reach it is kept for the next post.
                        bool transient = IsTransient(_task);
                        Log.Warning($"The online record update did not go through: {Reason(_task)}" + (transient ? "; it goes with the next one." : "; it is dropped."));
                        if (transient) h.KeepUnsent(_update!);
                    }
                    goto case Over;
                case Over:
                    _step = Over + 1;
                    (_update, _task) = (null, null);
                    h.PostsInFlight--;
                    RunCallback();
                    return false;
                default:
                    return false;
            }
        }

        // Whichever of the two callbacks was given; what it throws is logged, not passed on.
        void RunCallback()
        {
            try
            {
                if (_doneWith is { } with) with(_confirmed, _value!);
                else _done!(_confirmed);
            }
            catch (Exception e) { Log.Error($"A database post callback failed: {e}"); }
        }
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
}
