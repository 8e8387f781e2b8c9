using System.Collections;
using System.Runtime.InteropServices;

namespace Kestra.Engine;

/// <summary>Runs the timed routines and delayed invokes of one world, at their points in the frame.</summary>
internal sealed class RoutineScheduler(World world)
{
    // Room for a match world's routines and invokes from the start (up to some sixteen routines at once): grown, they
    // would grow mid-match.
    InlineList<RoutineState> _routines = new(32);
    // Finished states for reuse: a started routine then allocates nothing but its own enumerator. Kept by the
    // thread across its worlds, so a world made after another (a server's or a bench's next match) starts on the
    // last one's states; a retired state holds nothing of its world.
    [ThreadStatic] static Stack<RoutineState>? t_free;
    const int MaxFree = 256;
    static Stack<RoutineState> Free => t_free ??= new(MaxFree);
    readonly List<InvokeEntry> _invokes = new(16);
    // Whether a routine may have finished since the last compaction: most frames have none, and the compaction's
    // walk is skipped. Whether one may wait for the end of the frame or the next physics step is the world's to keep
    // (World._work), so that a frame with none of either reads no scheduler there.
    bool _finished;
    // Whether any invoke is listed: a frame with none reads this, not the list.
    bool _anyInvokes;

    // A value in the list, so an invoke allocates nothing; changed in place through the list's span.
    struct InvokeEntry(Component owner, string method, double due, float rate)
    {
        public readonly Component Owner = owner;
        public readonly string Method = method;
        public double Due = due;
        public readonly float Rate = rate;
        public bool Cancelled;
    }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        // Started from a build ahead, it would run in the scene up now on a component that may never go in.
        if (world.GiveUpIfStaging()) return default;
        var free = Free;
        var r = free.Count > 0 ? free.Pop() : new RoutineState();
        r.Begin(owner, body, name);
        var handle = new Routine(r);
        if (!owner.Exists() || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' could not start: '{(owner.Exists() ? owner.Name : "a destroyed object")}' is inactive.");
            Release(r);
            return handle;
        }
        Advance(r);
        if (!r.Done) _routines.Add(r);
        else Release(r);
        return handle;
    }

    /// <summary>Stops the routine the handle was given for; a stale handle stops nothing.</summary>
    public void Stop(Routine handle)
    {
        if (handle.State is { } r) Finish(r);
    }

    void Release(RoutineState r)
    {
        r.Retire();
        var free = Free;
        if (free.Count < MaxFree) free.Push(r);
    }

    /// <summary>At the world's end: every routine still held is let go, its state handed back for the next world.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _routines.Count; i++) Release(_routines[i]);
        _routines.Truncate(0);
        _finished = false;
    }

    public void StopByName(Component owner, string name)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i] is var r && r.Owner == owner && r.Name == name) Finish(r);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i] is var r && r.Owner == owner) Finish(r);
        foreach (ref var i in CollectionsMarshal.AsSpan(_invokes)) if (i.Owner == owner) i.Cancelled = true;
    }

    public void Invoke(Component owner, string method, float delay, float rate)
    {
        if (world.GiveUpIfStaging()) return;
        if (!MessageCache.Has(owner.GetType(), method)) { Log.Error($"{owner.GetType().Name} has no method named '{method}' to invoke."); return; }
        _invokes.Add(new InvokeEntry(owner, method, world.Time.Now + Math.Max(0, delay), rate));
        _anyInvokes = true;
    }

    public void CancelInvokes(Component owner, string? method)
    {
        foreach (ref var i in CollectionsMarshal.AsSpan(_invokes)) if (i.Owner == owner && (method is null || i.Method == method)) i.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string method)
    {
        foreach (var i in _invokes) if (!i.Cancelled && i.Owner == owner && i.Method == method) return true;
        return false;
    }

    /// <summary>Frame point 5: routines waiting for a frame, for time or for a condition; then due invokes.</summary>
    public void RunFrame()
    {
        long frame = world.Time.Frame;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Done || r.YieldFrame >= frame || !Alive(r)) continue;
            bool ready = r.Kind switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Done => r.WaitingOn!.IsDone,
                RoutineWait.Seconds => (r.ResumeReal ? world.Time.RealSinceStartup : world.Time.Now) >= r.ResumeAt,
                RoutineWait.Condition => Satisfied(r, (Wait.ConditionWait)r.Waiting!),
                _ => false,
            };
            if (ready) Advance(r);
        }
        RunInvokes();
        Compact();
    }

    public void RunEndOfFrame()
    {
        if ((world._work & FrameWork.EndOfFrameWaits) == 0) return;
        world._work &= ~FrameWork.EndOfFrameWaits;
        RunMarker(Wait.EndOfFrame);
    }

    public void RunAfterPhysicsStep()
    {
        if ((world._work & FrameWork.PhysicsStepWaits) == 0) return;
        world._work &= ~FrameWork.PhysicsStepWaits;
        RunMarker(Wait.PhysicsStep);
    }

    // A routine that yields the marker again, here or later, raises its flag again.
    void RunMarker(Wait marker)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.Done && r.Waiting == marker && Alive(r)) Advance(r);
        }
    }

    void RunInvokes()
    {
        if (!_anyInvokes) return;
        double now = world.Time.Now;
        int n = _invokes.Count;
        for (int i = 0; i < n; i++)
        {
            // The call may add invokes (moving the list's storage): the entry is updated before it.
            ref var inv = ref CollectionsMarshal.AsSpan(_invokes)[i];
            if (inv.Cancelled || now < inv.Due) continue;
            if (!inv.Owner.Exists() || !inv.Owner.SceneObject.ActiveInHierarchy) { inv.Cancelled = true; continue; }
            if (inv.Rate > 0) inv.Due += inv.Rate; else inv.Cancelled = true;
            MessageCache.TryCall(inv.Owner, inv.Method, null);
        }
        _invokes.RemoveAll(static i => i.Cancelled);
        _anyInvokes = _invokes.Count > 0;
    }

    bool Satisfied(RoutineState r, Wait.ConditionWait c)
    {
        try { return c.Satisfied; }
        catch (Exception ex) { Log.Error($"Routine '{r.Name ?? r.Owner.GetType().Name}' wait condition failed: {ex}"); Finish(r); return false; }
    }

    bool Alive(RoutineState r)
    {
        if (r.Owner.Exists() && r.Owner.SceneObject.ActiveInHierarchy) return true;
        Finish(r);
        return false;
    }

    void Finish(RoutineState r)
    {
        r.Done = true;
        _finished = true;
    }

    void Compact()
    {
        if (!_finished) return;
        _finished = false;
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Done) Release(r);
            else _routines.Set(kept++, r);
        }
        _routines.Truncate(kept);
    }

    /// <summary>Runs a routine until its next wait.</summary>
    void Advance(RoutineState r)
    {
        r.Waiting = null;
        r.WaitingOn = null;
        r.Kind = RoutineWait.NextFrame;
        while (!r.Done)
        {
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Routine '{r.Name ?? top.GetType().Name}' of {r.Owner.GetType().Name} failed: {ex}");
                Finish(r);
                return;
            }
            if (!moved)
            {
                if (r.Outer is { Count: > 0 } outer) r.Top = outer.Pop();
                else Finish(r);
                continue;
            }
            r.YieldFrame = world.Time.Frame;
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new()).Push(top);
                    r.Top = nested;
                    continue;
                case Wait.ITimed s:
                    r.Waiting = (Wait)s;
                    r.Kind = RoutineWait.Seconds;
                    r.ResumeReal = s.Real;
                    r.ResumeAt = (s.Real ? world.Time.RealSinceStartup : world.Time.Now) + s.Duration;
                    return;
                case Wait w:
                    r.Waiting = w;
                    r.Kind = RoutineWait.Marker;
                    if (w == Wait.EndOfFrame) world._work |= FrameWork.EndOfFrameWaits;
                    else if (w == Wait.PhysicsStep) world._work |= FrameWork.PhysicsStepWaits;
                    else if (w is Wait.ConditionWait c)
                    {
                        r.Kind = RoutineWait.Condition;
                        if (Satisfied(r, c)) { r.Waiting = null; r.Kind = RoutineWait.NextFrame; continue; }
                    }
                    return;
                case IWaitCondition cond:
                    if (cond.IsDone) continue;
                    r.WaitingOn = cond;
                    r.Kind = RoutineWait.Done;
                    return;
                default:
                    return;
            }
        }
    }
}
