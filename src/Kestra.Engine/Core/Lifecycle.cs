namespace Kestra.Engine;

/// <summary>
/// Calls the lifecycle hooks of one world's components in their fixed order, and keeps the per-step lists in
/// creation order.
/// </summary>
internal sealed class Lifecycle(World world)
{
    // The per-step lists and the timed wakes have room for a match world's worth from the start (a match lists some
    // 35-70 frame hooks and keeps up to a dozen timed sleepers): grown, they would grow mid-match.
    readonly HookList _physics = new(HookSet.PhysicsStep, 16), _frame = new(HookSet.Frame, 128), _late = new(HookSet.LateFrame, 32);
    readonly List<Component> _pendingStart = [];
    readonly List<Component> _pendingCreate = [];
    readonly HashSet<EngineObject> _pendingDestroy = [];
    readonly List<EngineObject> _pendingDestroyOrder = [];
    readonly List<(EngineObject obj, double due)> _timedDestroy = [];
    readonly List<Component> _startBatch = [];
    // Sleepers with a timer, with the serial of the sleep each was listed for (a later sleep or wake supersedes it).
    readonly List<(Component c, long serial)> _timedWakes = new(32);
    double _nextWakeAt = double.PositiveInfinity;
    long _nextWakeFrame = long.MaxValue;
    // Wakes asked for from other threads, taken on the world's at its next timed wakes.
    readonly object _soonLock = new();
    List<Component> _soon = [], _soonTaken = [];
    int _soonCount;
    readonly List<EngineObject> _destroyBatch = [];
    // Whether a start or a destroy may be waiting: a frame with none reads only these, not the lists themselves.
    long _sequence;
    int _batchDepth;

    // ---- creation ----

    public void Attach(SceneObject obj, Component c)
    {
        if (!obj.Exists()) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        c.Bind(obj);
        c._hooks = HookTable.For(c.GetType());
        // Where nothing presents, a presentation-only component is created and started but never stepped.
        if ((c._hooks & HookSet.PresentationOnly) != 0 && !world.Presents) c._hooks &= ~HookSet.Steps;
        obj._components.Add(c);
        obj._componentsVersion++;
        if (c is Canvas or RectTransform) world.UiShape++;
        // A scene built ahead is told of at its put-in, which then does the rest of this.
        if (world.Staging) { world.NoteAttached(c, obj.ActiveInHierarchy); return; }
        Joined(c);
        if (obj.ActiveInHierarchy) Create(c);
    }

    /// <summary>Gives an attached component its place in the update order, as it joins the world.</summary>
    internal void Joined(Component c)
    {
        c._order = ++_sequence;
        if ((c._hooks & HookSet.AnimatorIK) != 0) world.IKReceiverAdded(c.SceneObject);
    }

    /// <summary>A new place in the update order, for a pooled component handed out again.</summary>
    internal long NextOrder() => ++_sequence;

    /// <summary>Defers creation hooks until the outermost batch ends, so a recipe's editor values are set first.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        while (_pendingCreate.Count > 0)
        {
            // A rented copy: a creation hook may instantiate, running a batch of its own meanwhile.
            int n = _pendingCreate.Count;
            var batch = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            _pendingCreate.CopyTo(batch);
            _pendingCreate.Clear();
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = batch[i];
                    if (!c._destroyed && !c._created && c.SceneObject.ActiveInHierarchy) Create(c);
                }
            }
            finally { System.Buffers.ArrayPool<Component>.Shared.Return(batch, clearArray: true); }
        }
    }

    // Also where a scene built ahead is put in, for each creation its build asked for.
    internal void Create(Component c)
    {
        if (world.Staging) { world.NoteCreated(c); return; }
        if (_batchDepth > 0) { _pendingCreate.Add(c); return; }
        c._created = true;
        Call(c, static x => x.OnCreate(), "OnCreate");
        if (!c._destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c._enabledNow) Enable(c);
    }

    void Enable(Component c)
    {
        c._enabledNow = true;
        if (!c._asleep && c._started) Listed(c, true);
        Call(c, static x => x.OnEnabled(), "OnEnabled");
        if (!c._started && !c._startQueued && !c._destroyed) { c._startQueued = true; _pendingStart.Add(c); world._work |= FrameWork.Starts; }
    }

    void Disable(Component c)
    {
        c._enabledNow = false;
        // Enabled again, a component starts awake.
        if (c._asleep) { c._asleep = false; c._sleepSerial++; }
        else Listed(c, false);
        Call(c, static x => x.OnDisabled(), "OnDisabled");
    }

    public void Activated(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (!c._created) Create(c);
            else if (c.Enabled && !c._enabledNow) Enable(c);
        }
    }

    public void Deactivated(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c._enabledNow) Disable(c);
            world.Routines.StopAll(c);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (!c._created || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c._enabledNow) Enable(c);
        else if (!c.Enabled && c._enabledNow) Disable(c);
    }

    // ---- sleep ----

    public void Sleep(Component c, double wakeAt, long wakeFrame)
    {
        if (!c._enabledNow || c._destroyed) return;
        if (!c._asleep)
        {
            c._asleep = true;
            Listed(c, false);
        }
        c._sleepSerial++;
        c._wakeAt = wakeAt;
        c._wakeFrame = wakeFrame;
        if (double.IsPositiveInfinity(wakeAt) && wakeFrame == long.MaxValue) return;
        _timedWakes.Add((c, c._sleepSerial));
        if (wakeAt < _nextWakeAt) _nextWakeAt = wakeAt;
        if (wakeFrame < _nextWakeFrame) _nextWakeFrame = wakeFrame;
    }

    public void Wake(Component c)
    {
        if (!c._asleep) return;
        c._asleep = false;
        c._sleepSerial++;
        if (c._enabledNow && !c._destroyed && c._started) Listed(c, true);
    }

    /// <summary>Asks for <paramref name="c"/> to be woken at the next <see cref="RunWakes"/>; safe from any thread.</summary>
    public void WakeSoon(Component c)
    {
        lock (_soonLock) _soon.Add(c);
        Interlocked.Increment(ref _soonCount);
    }

    void TakeWakesSoon()
    {
        lock (_soonLock)
        {
            (_soon, _soonTaken) = (_soonTaken, _soon);
            Interlocked.Exchange(ref _soonCount, 0);
        }
        foreach (var c in _soonTaken) Wake(c);
        _soonTaken.Clear();
    }

    /// <summary>Wakes the sleepers whose timer is due, in the order they went to sleep; before the frame hooks.</summary>
    public void RunWakes()
    {
        if (Volatile.Read(ref _soonCount) != 0) TakeWakesSoon();
        double now = world.Time.Now;
        long frame = world.Time.Frame;
        if (now < _nextWakeAt && frame < _nextWakeFrame) return;
        _nextWakeAt = double.PositiveInfinity;
        _nextWakeFrame = long.MaxValue;
        int kept = 0;
        // A woken component may sleep again at once (adding to the list): only the entries there now are looked at.
        int n = _timedWakes.Count;
        for (int i = 0; i < n; i++)
        {
            var (c, serial) = _timedWakes[i];
            if (c._sleepSerial != serial || !c._asleep) continue;
            if (c._wakeAt <= now || c._wakeFrame <= frame) { Wake(c); continue; }
            _timedWakes[kept++] = (c, serial);
            if (c._wakeAt < _nextWakeAt) _nextWakeAt = c._wakeAt;
            if (c._wakeFrame < _nextWakeFrame) _nextWakeFrame = c._wakeFrame;
        }
        for (int i = n; i < _timedWakes.Count; i++)
        {
            var (c, serial) = _timedWakes[i];
            _timedWakes[kept++] = (c, serial);
            if (c._wakeAt < _nextWakeAt) _nextWakeAt = c._wakeAt;
            if (c._wakeFrame < _nextWakeFrame) _nextWakeFrame = c._wakeFrame;
        }
        _timedWakes.RemoveRange(kept, _timedWakes.Count - kept);
    }

    // ---- per-frame ----

    /// <summary>Runs <see cref="Component.OnStart"/> for every component enabled since the last call.</summary>
    public void RunStarts()
    {
        if ((world._work & FrameWork.Starts) == 0) return;
        world._work &= ~FrameWork.Starts;
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c._startQueued = false;
                if (c._destroyed || c._started || !c._enabledNow) continue;
                c._started = true;
                // Listed from its start on, in its place: starts run between walks.
                if (!c._asleep) Listed(c, true);
                Call(c, static x => x.OnStart(), "OnStart");
            }
        }
    }

    // The per-step hooks are called directly, not through a delegate, and only for started, enabled components: these
    // walks run every frame. Components made during a walk wait for the next one (they start after it).
    public void RunPhysicsStep() => _physics.Run();
    public void RunFrame() => _frame.Run();
    public void RunLateFrame() => _late.Run();

    void Listed(Component c, bool enabled)
    {
        if ((c._hooks & HookSet.Steps) == 0) return;
        Listed(_physics, c, enabled);
        Listed(_frame, c, enabled);
        Listed(_late, c, enabled);
    }

    static void Listed(HookList list, Component c, bool enabled)
    {
        if ((c._hooks & list.Hook) == 0) return;
        if (enabled) list.Add(c);
        else list.Remove(c);
    }

    /// <summary>Calls a hook, logging (not propagating) what it throws, so one faulty component never stops the frame.</summary>
    public static void Call(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception ex) { Failed(c, name, ex); }
    }

    internal static void Failed(Component c, string hook, Exception ex) => Log.Error($"{c.GetType().Name}.{hook} on '{SafeName(c)}': {ex}");

    static string SafeName(Component c) { try { return c.Name; } catch { return "?"; } }

    // ---- destruction ----

    public void Destroy(EngineObject obj, float delay)
    {
        // A scene built ahead that destroys is made at its load instead: this destroy would fall in the scene up now.
        if (world.GiveUpIfStaging()) return;
        world._work |= FrameWork.Destroys;
        if (delay > 0) { _timedDestroy.Add((obj, world.Time.Now + delay)); return; }
        if (_pendingDestroy.Add(obj)) _pendingDestroyOrder.Add(obj);
    }

    /// <summary>Frame point 9: destroys what was destroyed during the frame, and timed destroys that are due.</summary>
    public void RunDestroys()
    {
        if ((world._work & FrameWork.Destroys) == 0) return;
        if (_timedDestroy.Count > 0)
        {
            double now = world.Time.Now;
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
                if (_timedDestroy[i].due <= now) { Destroy(_timedDestroy[i].obj, 0); _timedDestroy.RemoveAt(i); }
        }
        while (_pendingDestroyOrder.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_pendingDestroyOrder);
            _pendingDestroyOrder.Clear();
            _pendingDestroy.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
        }
        _destroyBatch.Clear();
        if (_timedDestroy.Count == 0) world._work &= ~FrameWork.Destroys;
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Component c: DestroyComponent(c); c.SceneObject._components.Remove(c); c.SceneObject._componentsVersion++; break;
        }
    }

    void DestroyObject(SceneObject so)
    {
        var children = so.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].SceneObject);
        var comps = so._components;
        for (int i = 0; i < comps.Count; i++) if (!comps[i]._destroyed) DestroyComponent(comps[i]);
        so._destroyed = true;
        so.Transform.DetachFromParent();
        world.Unregister(so);
    }

    void DestroyComponent(Component c)
    {
        if (c._enabledNow) Disable(c);
        world.Routines.StopAll(c);
        if (c._created) Call(c, static x => x.OnDestroyed(), "OnDestroyed");
        c._destroyed = true;
        // Enabled again by its own last hooks, it still leaves the lists: a destroyed component is never stepped.
        if (c._enabledNow && !c._asleep) Listed(c, false);
        if (c is Canvas or RectTransform) world.UiShape++;
    }
}
