using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One running peer: a device or the match server. A world owns its scenes and objects, time, input, preference
/// store, data folder, random generator, physics, routines, log and services. Worlds in one process share nothing.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? _current;

    // With the indexes by name and tag below: grown as the objects come, and taken from the thread's last world.
    List<SceneObject> _objects;
    readonly List<SceneLoadOperation> _asyncLoads = [];
    // Whether a background load is under way: a frame with none reads this, not the list.
    bool _asyncLoading;
    // Each system's hooks as delegates, bound once when it is added: a call through one costs less a frame than an
    // interface call at a site that sees every kind of system. One list per frame point, each in the order the
    // systems were added: a system is walked only at the points it has work at. The lists are held in the world
    // itself, not as objects of their own, so a frame's walks read one object fewer each.
    InlineList<FrameCall> _polls, _fixedSteps, _sends;
    // Systems out of the poll walk until they have work again, and where that walk is (-1 outside it).
    InlineList<FrameCall> _pollsAsleep;
    int _pollAt = -1, _systemsAdded;
    SceneDefinition? _pendingLoad;
    double _lastClock;
    double _fixedAccumulator;
    // The stages' queued work, set where it is queued and read at each stage, so that a frame without reads the
    // world only, not the starts', routines', destroys' and storage's objects: on a server many match worlds step in
    // turn, and those objects are cold at each one's frame.
    internal FrameWork _work;
    int _deadObjects;
    string? _dataPath;
    readonly bool _ownsDataPath;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        Presents = options.Presents;
        Clock = options.Clock ?? new VirtualClock();
        _dataPath = options.DataPath;
        _ownsDataPath = options.DataPath is null;
        (_objects, _byName, _byTag) = ObjectTables.Take();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Files = options.Files ?? RealFileSystem.Instance;
        Writes = new WriteRetries(this, options.WritesInBackground);
        Prefs = new PrefsStore(this);
        Random = new GameRandom(options.Seed);
        Time.StartDate = options.StartDate ?? DateTime.Now;
        Log.FollowFrames(Time);
        _lastClock = Clock.Now;
    }

    /// <summary>The world whose code is running on this thread.</summary>
    public static World? Current => _current;

    public string Name { get; }

    /// <summary>Whether anything is shown or heard from this world (see <see cref="WorldOptions.Presents"/>).</summary>
    public bool Presents { get; }
    public WorldLog Log { get; } = new();
    public WorldTime Time { get; } = new();
    public IClock Clock { get; }
    public SceneCatalog Scenes { get; } = new();
    public TemplateCatalog Templates { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public PrefsStore Prefs { get; }

    /// <summary>The file system the data folder is kept on.</summary>
    public IFileSystem Files { get; }

    /// <summary>Writes of the data folder that failed and are tried again.</summary>
    public WriteRetries Writes { get; }

    /// <summary>The one shared generator of this world; seeded from the options.</summary>
    public GameRandom Random { get; }
    public Scene? ActiveScene { get; private set; }
    public bool IsStepping { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the program's loop ends the run.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Frames per second held with a real clock; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    /// <summary>The cells of this world's <see cref="WorldLocal{T}"/> values, by slot.</summary>
    internal object?[] LocalSlots = new object?[64];

    static int _localSlots = -1;

    // Slots number the process's locals (each a static field of some type), not any world's state.
    internal static int NewLocalSlot() => Interlocked.Increment(ref _localSlots);

    /// <summary>The persistent data folder, made on first use.</summary>
    public string DataPath
    {
        get
        {
            _dataPath ??= Path.Combine(Path.GetTempPath(), "kestra-world-" + Guid.NewGuid().ToString("N"));
            // Looked for on every read, since a reset may wipe it; made only when missing, without an info object per read.
            if (!Directory.Exists(_dataPath)) Directory.CreateDirectory(_dataPath);
            return _dataPath;
        }
    }

    internal static World Of(EngineObject obj) => obj switch
    {
        SceneObject so => so.World,
        Component c => c.World,
        _ => throw new ArgumentException("Not a world object.", nameof(obj)),
    };

    // ---- ambient world ----

    /// <summary>Makes this world current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(this, previous);
    }

    /// <summary>
    /// Forgets a world left current on this thread by a scope that was never left, and returns it: a runner
    /// that reuses its threads starts each piece of work with no world.
    /// </summary>
    public static World? ForgetCurrent()
    {
        var left = _current;
        _current = null;
        return left;
    }

    /// <summary>
    /// An entry into a world, left on the thread that made it, innermost first. Left anywhere else it would hand
    /// one thread's code another world, or keep this world current after its owner is gone, so it throws instead.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        readonly World? _world, _previous;
        readonly int _thread;

        internal Scope(World world, World? previous)
        {
            _world = world;
            _previous = previous;
            _thread = Environment.CurrentManagedThreadId;
        }

        public void Dispose()
        {
            if (_world is null) return;
            if (_thread != Environment.CurrentManagedThreadId)
                throw new InvalidOperationException($"The scope of world '{_world.Name}' was left on another thread than the one that entered it.");
            if (_current == _world) _current = _previous;
            else if (_current != _previous)
                throw new InvalidOperationException($"The scope of world '{_world.Name}' was left while a world it did not enter was current: scopes are left innermost first.");
        }
    }

    public void AddSystem(IFrameSystem system)
    {
        if (GiveUpIfStaging()) return;
        var points = system.Points;
        int order = _systemsAdded++;
        if ((points & FramePoints.Poll) != 0) _polls.Add(new FrameCall(system, system.OnPoll, order));
        if ((points & FramePoints.FixedStep) != 0) _fixedSteps.Add(new FrameCall(system, system.OnFixedStep, order));
        if ((points & FramePoints.Send) != 0) _sends.Add(new FrameCall(system, system.OnSend, order));
    }

    public void RemoveSystem(IFrameSystem system)
    {
        LeavePolls(system);
        Remove(ref _pollsAsleep, system);
        Remove(ref _fixedSteps, system);
        Remove(ref _sends, system);
    }

    /// <summary>
    /// Takes a system out of the poll walk while it has nothing to poll (false), or puts it back in its place among
    /// the others (true), also from inside the walk: a system put back behind the one polling is polled in this walk.
    /// </summary>
    public void SetPolled(IFrameSystem system, bool polled)
    {
        if (!polled)
        {
            if (LeavePolls(system) is { } call) _pollsAsleep.Add(call);
            return;
        }
        int asleep = IndexOf(in _pollsAsleep, system);
        if (asleep < 0) return;
        var back = _pollsAsleep[asleep];
        _pollsAsleep.RemoveAt(asleep);
        int at = 0;
        while (at < _polls.Count && _polls[at].Order < back.Order) at++;
        _polls.Insert(at, back);
        if (at <= _pollAt) _pollAt++;
    }

    FrameCall? LeavePolls(IFrameSystem system)
    {
        int at = IndexOf(in _polls, system);
        if (at < 0) return null;
        var call = _polls[at];
        _polls.RemoveAt(at);
        // The walk goes on with the system that followed it.
        if (at <= _pollAt) _pollAt--;
        return call;
    }

    readonly struct FrameCall(IFrameSystem system, Action call, int order)
    {
        public readonly IFrameSystem System = system;
        public readonly Action Call = call;
        public readonly int Order = order;
    }

    static void Remove(ref InlineList<FrameCall> calls, IFrameSystem system)
    {
        int at = IndexOf(in calls, system);
        if (at >= 0) calls.RemoveAt(at);
    }

    static int IndexOf(in InlineList<FrameCall> calls, IFrameSystem system)
    {
        for (int i = 0; i < calls.Count; i++)
            if (Equals(calls[i].System, system)) return i;
        return -1;
    }

    // ---- objects ----

    ObjectIndex _byName, _byTag;
    long _objectSerial;

    // An object built ahead of its scene's load has its serial given at the load.
    internal long NextObjectSerial() => _staging is null ? ++_objectSerial : 0;

    internal void Register(SceneObject obj)
    {
        if (_staging is { } staged) { staged.Notes.Add(new Note(Told.Made, obj, obj.Name)); return; }
        Register(obj, obj.Name);
    }

    void Register(SceneObject obj, string? name)
    {
        _objects.Add(obj);
        _byName.Add(name, obj);
        HierarchyStamp++;
    }

    internal void Renamed(SceneObject obj, string from, string to)
    {
        if (string.Equals(from, to, StringComparison.Ordinal)) return;
        if (_staging is { } staged) { staged.Notes.Add(new Note(Told.Renamed, obj, from, to)); return; }
        _byName.Remove(from, obj);
        _byName.Add(to, obj);
    }

    // Most objects keep the default tag, and nothing looks them up by it often: that group is left out of the
    // index (it would be large and slow to keep), and a search for it walks every object.
    internal void Retagged(SceneObject obj, string from, string to)
    {
        if (string.Equals(from, to, StringComparison.Ordinal)) return;
        if (_staging is { } staged) { staged.Notes.Add(new Note(Told.Retagged, obj, from, to)); return; }
        if (from != SceneObject.UntaggedTag) _byTag.Remove(from, obj);
        if (to != SceneObject.UntaggedTag) _byTag.Add(to, obj);
    }

    /// <summary>
    /// Changes whenever an object is made, renamed or comes active: a search by name or tag that found nothing
    /// finds nothing again until it changes.
    /// </summary>
    public int HierarchyStamp { get; private set; }

    internal void HierarchyChanged() => HierarchyStamp++;

    internal void Unregister(SceneObject obj)
    {
        // A build ahead that destroys is given up; what it made was never registered (it has no serial yet).
        GiveUpIfStaging();
        if (obj._serial == 0) return;
        _byName.Remove(obj.Name, obj);
        if (obj.Tag != SceneObject.UntaggedTag) _byTag.Remove(obj.Tag, obj);
        if (++_deadObjects > 64 && _deadObjects > _objects.Count / 2)
        {
            _objects.RemoveAll(static o => o._destroyed);
            _deadObjects = 0;
        }
    }

    public SceneObject CreateObject(string name)
    {
        using var _ = Enter();
        return new SceneObject(this, name);
    }

    /// <summary>Builds a template's object tree. Its components are created once the whole tree is built.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var _ = Enter();
        Lifecycle.BeginBatch();
        SceneObject root;
        try
        {
            root = new SceneObject(this, template.CloneName);
            if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
            root.SetPlacement(position, rotation);
            template.Build(root);
        }
        finally { Lifecycle.EndBatch(); }
        return root;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var pos = parent?.Position ?? Vector3.Zero;
        var rot = parent?.Rotation ?? Quaternion.Identity;
        return Instantiate(template, pos, rot, parent);
    }

    public SceneObject Instantiate(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(Templates.Get(templateName), position, rotation, parent);

    /// <summary>Live objects, in creation order.</summary>
    public IEnumerable<SceneObject> Objects
    {
        get { foreach (var o in _objects) if (!o._destroyed) yield return o; }
    }

    public SceneObject? FindObject(string name) => GiveUpIfStaging() ? null : _byName.FirstActive(name);

    public SceneObject? FindWithTag(string tag)
    {
        if (GiveUpIfStaging()) return null;
        if (tag != SceneObject.UntaggedTag) return _byTag.FirstActive(tag);
        foreach (var o in _objects) if (!o._destroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        if (GiveUpIfStaging()) return [];
        if (tag != SceneObject.UntaggedTag) return _byTag.AllActive(tag);
        var list = new List<SceneObject>();
        foreach (var o in _objects) if (!o._destroyed && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return [.. list];
    }

    public T? FindObjectOfType<T>() where T : class
    {
        if (GiveUpIfStaging()) return null;
        foreach (var o in _objects)
            if (!o._destroyed && o.ActiveInHierarchy && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        if (GiveUpIfStaging()) return [];
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o._components) if (!c._destroyed && c is T t) list.Add(t);
        }
        return [.. list];
    }

    // ---- scenes ----

    /// <summary>Loads the first scene at once and makes it active.</summary>
    public void Boot(int sceneIndex)
    {
        var def = Scenes.Find(sceneIndex) ?? throw new ArgumentException($"No scene {sceneIndex} is registered.", nameof(sceneIndex));
        using var _ = Enter();
        ApplySceneLoad(def);
    }

    public void LoadScene(int index)
    {
        var def = Scenes.Find(index);
        if (def is null) { Kestra.Engine.Log.Error($"Scene {index} couldn't be loaded: it is not registered."); return; }
        QueueLoad(def);
    }

    public void LoadScene(string name)
    {
        var def = Scenes.Find(name);
        if (def is null) { Kestra.Engine.Log.Error($"Scene '{name}' couldn't be loaded: it is not registered."); return; }
        QueueLoad(def);
    }

    public SceneLoadOperation? LoadSceneAsync(int index) => StartAsync(Scenes.Find(index), index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public SceneLoadOperation? LoadSceneAsync(string name) => StartAsync(Scenes.Find(name), name);

    /// <summary>Frames a background load takes before it can activate.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    SceneLoadOperation? StartAsync(SceneDefinition? def, string what)
    {
        if (GiveUpIfStaging()) return null;
        if (def is null) { Kestra.Engine.Log.Error($"Scene '{what}' couldn't be loaded: it is not registered."); return null; }
        var op = new SceneLoadOperation(def, BackgroundLoadFrames);
        _asyncLoads.Add(op);
        _asyncLoading = true;
        return op;
    }

    void QueueLoad(SceneDefinition def)
    {
        // From a build ahead (which may run inside a load applied at once) a load would fall in the scene up now.
        if (GiveUpIfStaging()) return;
        if (IsStepping) _pendingLoad = def;
        else { using var _ = Enter(); ApplySceneLoad(def); }
    }

    void ApplySceneLoad(SceneDefinition def)
    {
        var old = ActiveScene;
        if (old is not null)
        {
            old.IsLoaded = false;
            DestroyRoots(old);
        }
        var staged = TakeStaged(def);
        var scene = staged?.Scene ?? new Scene(def.Index, def.Name);
        ActiveScene = scene;
        Lifecycle.BeginBatch();
        try
        {
            if (staged is not null) PutIn(staged);
            else def.Build(this);
        }
        catch (Exception ex) { Kestra.Engine.Log.Error($"Scene {def.Index} '{def.Name}' failed to build: {ex}"); }
        finally { Lifecycle.EndBatch(); }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Kestra.Engine.Log.Error($"A scene-loaded handler failed: {ex}"); }
        StageAfter(def);
    }

    /// <summary>
    /// Destroys the live root objects of <paramref name="scene"/> (of every scene, given null) in creation order. It
    /// walks a copy, as a destroy may make objects or sweep the list; the copy is rented, so a scene change makes none.
    /// </summary>
    void DestroyRoots(Scene? scene)
    {
        int n = _objects.Count;
        var copy = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(n);
        _objects.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var o = copy[i];
                if (!o._destroyed && o.Transform.Parent is null && (scene is null || o.Scene == scene)) Lifecycle.DestroyNow(o);
            }
        }
        finally { System.Buffers.ArrayPool<SceneObject>.Shared.Return(copy, clearArray: true); }
    }

    // ---- the frame ----

    /// <summary>Runs one frame in the fixed order of the engine.</summary>
    public void Step()
    {
        if (IsStepping) throw new InvalidOperationException("A frame is already running.");
        using var _ = Enter();
        IsStepping = true;
        try { RunFrameStages(); }
        finally { IsStepping = false; }
    }

    void RunFrameStages()
    {
        // 1. time and input
        Clock.Tick();
        double now = Clock.Now;
        double raw = now - _lastClock;
        _lastClock = now;
        float unscaled = (float)Math.Clamp(raw, 0, Time.MaximumDelta);
        float scaled = unscaled * Time.Scale;
        Time.Frame++;
        Time.UnscaledDelta = unscaled;
        Time.FrameDelta = scaled;
        Time.LogDelta(scaled);
        Time.UnscaledNow += unscaled;
        Time.Now += scaled;
        Time.RealSinceStartup = now;
        Input.BeginFrame();

        // 2. network poll
        for (_pollAt = 0; _pollAt < _polls.Count; _pollAt++)
        {
            try { _polls[_pollAt].Call(); }
            catch (Exception ex) { Kestra.Engine.Log.Error($"The network poll failed: {ex}"); }
        }
        _pollAt = -1;

        // 3. fixed steps
        if ((_work & FrameWork.Starts) != 0) Lifecycle.RunStarts();
        _fixedAccumulator += scaled;
        double fixedDt = Time.FixedDelta;
        int steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Time.FixedNow += fixedDt;
            try
            {
                Lifecycle.RunPhysicsStep();
                for (int i = 0; i < _fixedSteps.Count; i++)
                {
                    try { _fixedSteps[i].Call(); }
                    catch (Exception ex) { Kestra.Engine.Log.Error($"The network step failed: {ex}"); }
                }
                Physics.Simulate((float)fixedDt);
            }
            finally { Time.InFixedStep = false; }
            if ((_work & FrameWork.PhysicsStepWaits) != 0) Routines.RunAfterPhysicsStep();
        }
        if (steps == MaxPhysicsStepsPerFrame && _fixedAccumulator > fixedDt) _fixedAccumulator %= fixedDt;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        // 4. starts, timed wakes, then frames
        if ((_work & FrameWork.Starts) != 0) Lifecycle.RunStarts();
        Lifecycle.RunWakes();
        Lifecycle.RunFrame();

        // 5. routines and invokes
        Routines.RunFrame();

        // 6. animators
        Animation.Update(scaled, unscaled);

        // 7. late frame
        Lifecycle.RunLateFrame();

        // 8. network send
        for (int i = 0; i < _sends.Count; i++)
        {
            try { _sends[i].Call(); }
            catch (Exception ex) { Kestra.Engine.Log.Error($"The network send failed: {ex}"); }
        }

        // 9. end of frame
        if ((_work & FrameWork.EndOfFrameWaits) != 0) Routines.RunEndOfFrame();
        if ((_work & FrameWork.Destroys) != 0) Lifecycle.RunDestroys();
        RunSceneLoads();
        if ((_work & FrameWork.Prefs) != 0) { _work &= ~FrameWork.Prefs; Prefs.FlushIfDirty(); }
        if ((_work & FrameWork.Writes) != 0) Writes.RetryDue();

        // 10. pacing
        if (Clock is RealClock rc && TargetFrameRate > 0) Pace(rc, now);
    }

    public const int MaxPhysicsStepsPerFrame = 5;

    void RunSceneLoads()
    {
        if (_asyncLoading) RunAsyncLoads();
        if (_pendingLoad is { } def)
        {
            _pendingLoad = null;
            ApplySceneLoad(def);
        }
    }

    void RunAsyncLoads()
    {
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            op.Tick();
            if (op.FramesLeft == 0 && op.AllowActivation && _pendingLoad is null)
            {
                _asyncLoads.RemoveAt(i--);
                ApplySceneLoad(op.Scene);
                op.Progress = 1;
                op.IsDone = true;
            }
        }
        _asyncLoading = _asyncLoads.Count > 0;
    }

    void Pace(RealClock clock, double frameStart)
    {
        double until = frameStart + 1.0 / TargetFrameRate;
        // Sleep nearly all of the wait; spin only the last fraction of a millisecond.
        double wait = until - clock.Live;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0003));
        while (clock.Live < until) Thread.SpinWait(32);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false when it still doesn't after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Check(condition)) return true;
            Step();
        }
        return Check(condition);
    }

    bool Check(Func<bool> condition) { using var _ = Enter(); return condition(); }

    /// <summary>Steps until cancelled or a quit is requested.</summary>
    public void RunRealtime(CancellationToken cancellation)
    {
        while (!cancellation.IsCancellationRequested && !QuitRequested) Step();
    }

    public void Dispose()
    {
        using var _ = Enter();
        try { Prefs.FlushIfDirty(); }
        catch (Exception ex) { Kestra.Engine.Log.Error($"Preferences couldn't be saved: {ex.Message}"); }
        DestroyRoots(null);
        // A scene waiting to be put in was built for this world's next load, which will not come.
        _staged = null;
        TemplatePool.Retire(this);
        Routines.ReleaseAll();
        // After the objects: what they save as they go is written too before the world is gone.
        Writes.RetryAll();
        if (_ownsDataPath && _dataPath is not null)
        {
            try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        _audio?.Retire();
        Time.Retire();
        RetirePhysics();
        // Their objects all gone, the list and indexes go to the thread's next world; this one starts anew if used again.
        if (ObjectTables.Give(_objects, _byName, _byTag)) { (_objects, _byName, _byTag) = ([], new(), new()); _deadObjects = 0; }
    }
}

public sealed partial class World
{
    /// <summary>The game asked the device to keep its screen awake.</summary>
    public bool ScreenNeverSleeps { get; set; }
}
