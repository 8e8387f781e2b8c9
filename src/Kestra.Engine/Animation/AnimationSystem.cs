namespace Kestra.Engine;

/// <summary>
/// Evaluates the animators of one world once per frame, in the order they were created.
/// An animator with nothing left to do but let time pass (no transition can hold before a parameter changes, no exit,
/// event, root motion, curve or IK receiver) rests: the pass skips it and keeps the frame's deltas instead, and its
/// layers' times are brought up to date, adding the same deltas in the same order, before anything reads or changes
/// them. It wakes when a parameter, its state, speed, update mode or enabling changes, or when a component that takes
/// the IK pass joins its object.
/// </summary>
public sealed class AnimationSystem
{
    /// <summary>Runs of equal deltas kept for resting animators; when full, every resting animator is brought up to date.</summary>
    const int LogCapacity = 1024;

    /// <summary>Frames kept at most, however few the runs, so that the frame numbers stay small.</summary>
    const int MaxLoggedFrames = 1 << 24;

    struct Slot
    {
        public int LogStart; // the first logged frame this animator has not played, while it rests
    }

    /// <summary>Frames that had the same deltas, ending before frame <see cref="End"/> of the log.</summary>
    struct Run
    {
        public float Scaled, Unscaled;
        public int End;
    }

    Animator[] _animators = [];
    Slot[] _slots = [];
    // One bit per slot not resting, so that the pass goes straight from one animator that plays to the next.
    ulong[] _awake = [];
    int _count, _removed, _resting;
    // Most frames have the delta of the one before: a run costs one entry, and a long rest fills nothing. The log
    // starts small and grows to its capacity: a match on a steady clock keeps some fifty runs.
    const int FirstLogSize = 64;
    Run[] _log = new Run[FirstLogSize];
    int _runs, _frames;
    // During a pass: the index being evaluated, and the pass's frame in the log (-1: not kept).
    int _passIndex = -1, _passEntry = -1;

    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Animators alive in the world, playing or not.</summary>
    public int Count => _count - _removed;

    /// <summary>Animators the pass skips, resting.</summary>
    internal int RestingCount => _resting;

    internal void Register(Animator animator)
    {
        if (animator._registered) return;
        animator._registered = true;
        animator._system = this;
        if (_count == _animators.Length)
        {
            int size = Math.Max(8, _count * 2);
            Array.Resize(ref _animators, size);
            Array.Resize(ref _slots, size);
            Array.Resize(ref _awake, (size + 63) >> 6);
        }
        animator._slot = _count;
        _animators[_count] = animator;
        _slots[_count] = default;
        SetAwake(_count++, true);
    }

    internal void Unregister(Animator animator)
    {
        if (!animator._registered) return;
        animator._registered = false;
        if (animator._resting) { animator._resting = false; _resting--; }
        _removed++;
    }

    /// <summary>Frame point 6. Animators made by an event during the pass start playing next frame.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _passEntry = -1;
        if (_resting > 0)
        {
            if (_frames == MaxLoggedFrames) CatchUpAll();
            ref var last = ref _log[Math.Max(0, _runs - 1)];
            if (_runs == 0 || BitConverter.SingleToInt32Bits(last.Scaled) != BitConverter.SingleToInt32Bits(scaledDelta)
                || BitConverter.SingleToInt32Bits(last.Unscaled) != BitConverter.SingleToInt32Bits(unscaledDelta))
            {
                if (_runs == LogCapacity) CatchUpAll();
                else if (_runs == _log.Length) Array.Resize(ref _log, Math.Min(_log.Length * 2, LogCapacity));
                _log[_runs++] = new Run { Scaled = scaledDelta, Unscaled = unscaledDelta, End = _frames };
            }
            _passEntry = _frames++;
            _log[_runs - 1].End = _frames;
        }
        int n = _count;
        try
        {
            for (int i = NextAwake(0, n); i < n; i = NextAwake(i + 1, n))
            {
                _passIndex = i;
                var a = _animators[i];
                if (!a._registered || !a.IsActiveAndEnabled) continue;
                try
                {
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaledDelta : scaledDelta);
                    if (a._registered && a.CanRest()) Rest(i);
                }
                catch (Exception ex) { Log.Error($"The animator on '{a.SceneObject.Name}' failed: {ex}"); }
            }
        }
        finally { _passIndex = -1; }
        if (_removed > 0) Compact();
        if (_resting == 0) _runs = _frames = 0;
    }

    void Rest(int i)
    {
        _animators[i]._resting = true;
        SetAwake(i, false);
        // The pass's own frame, if kept, has just been played.
        _slots[i].LogStart = _frames;
        _resting++;
    }

    /// <summary>Plays the deltas a resting animator has missed; it goes on resting.</summary>
    internal void CatchUp(Animator animator)
    {
        if (!animator._resting) return;
        int i = animator._slot;
        ref var slot = ref _slots[i];
        // Within a pass, an animator the pass has yet to reach has not had this frame.
        int end = _passIndex >= 0 && i > _passIndex && _passEntry >= 0 ? _passEntry : _frames;
        if (end <= slot.LogStart) return;
        int r = FirstRunAfter(slot.LogStart);
        for (int from = slot.LogStart; from < end; r++)
        {
            ref var run = ref _log[r];
            int to = Math.Min(run.End, end);
            animator.CatchUp(run.Scaled, run.Unscaled, to - from);
            from = to;
        }
        slot.LogStart = end;
    }

    /// <summary>The run holding logged frame <paramref name="frame"/>.</summary>
    int FirstRunAfter(int frame)
    {
        int lo = 0, hi = _runs - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_log[mid].End > frame) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>Brings a resting animator up to date and back into the pass.</summary>
    internal void Wake(Animator animator)
    {
        if (!animator._resting) return;
        CatchUp(animator);
        animator._resting = false;
        SetAwake(animator._slot, true);
        _resting--;
    }

    void SetAwake(int i, bool awake)
    {
        if (awake) _awake[i >> 6] |= 1UL << i;
        else _awake[i >> 6] &= ~(1UL << i);
    }

    /// <summary>The first slot from <paramref name="from"/> on that is not resting, or <paramref name="end"/>; read afresh each time, so a wake ahead of the pass is seen.</summary>
    int NextAwake(int from, int end)
    {
        int w = from >> 6, words = (end + 63) >> 6;
        if (w >= words) return end;
        ulong bits = _awake[w] & (~0UL << from);
        while (bits == 0)
        {
            if (++w >= words) return end;
            bits = _awake[w];
        }
        return Math.Min(end, (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits));
    }

    /// <summary>A component that takes the IK pass joined <paramref name="obj"/>: its animator plays every frame again.</summary>
    internal void ReceiverAdded(SceneObject obj)
    {
        foreach (var c in obj._components)
            if (c is Animator { _registered: true } a && a._system == this) Wake(a);
    }

    void CatchUpAll()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!_animators[i]._resting) continue;
            CatchUp(_animators[i]);
            _slots[i].LogStart = 0;
        }
        _runs = _frames = 0;
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var a = _animators[i];
            if (!a._registered) continue;
            a._slot = kept;
            _slots[kept] = _slots[i];
            _animators[kept++] = a;
        }
        Array.Clear(_animators, kept, _count - kept);
        Array.Clear(_slots, kept, _count - kept);
        Array.Clear(_awake);
        for (int i = 0; i < kept; i++) if (!_animators[i]._resting) SetAwake(i, true);
        _count = kept;
        _removed = 0;
    }
}
