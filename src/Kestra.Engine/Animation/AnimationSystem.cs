namespace Kestra.Engine;

/// <summary>
/// Evaluates the animators of one world once per frame, in the order they were created.
/// An animator with nothing left to do but let time pass (no transition can hold before a parameter changes, no exit,
/// event, root motion, curve or IK receiver) rests: the pass skips it and keeps the frame's deltas instead, and its
/// layers' times are brought up to date, adding the same deltas in the same order, before anything reads or changes
/// them. It wakes when a parameter, its state, speed, update mode, enabling or its object's components change.
/// </summary>
public sealed class AnimationSystem
{
    /// <summary>Frames of deltas kept for resting animators; when full, every resting animator is brought up to date.</summary>
    const int LogCapacity = 1024;

    struct Slot
    {
        public bool Resting;
        public SceneObject? Watch; // whose components may bring an IK receiver
        public int WatchVersion;
        public int LogStart;       // the first delta this animator has not played
    }

    Animator[] _animators = [];
    Slot[] _slots = [];
    int _count, _removed, _resting;
    readonly float[] _scaledLog = new float[LogCapacity], _unscaledLog = new float[LogCapacity];
    int _logLength;
    // During a pass: the index being evaluated, and where the pass's deltas sit in the log (-1: not kept).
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
        }
        animator._slot = _count;
        _animators[_count] = animator;
        _slots[_count++] = default;
    }

    internal void Unregister(Animator animator)
    {
        if (!animator._registered) return;
        animator._registered = false;
        ref var slot = ref _slots[animator._slot];
        if (slot.Resting) { slot.Resting = false; _resting--; }
        _removed++;
    }

    /// <summary>Frame point 6. Animators made by an event during the pass start playing next frame.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _passEntry = -1;
        if (_resting > 0)
        {
            if (_logLength == LogCapacity) CatchUpAll();
            _passEntry = _logLength++;
            _scaledLog[_passEntry] = scaledDelta;
            _unscaledLog[_passEntry] = unscaledDelta;
        }
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                _passIndex = i;
                ref var slot = ref _slots[i];
                if (slot.Resting)
                {
                    if (slot.Watch is null || slot.Watch._componentsVersion == slot.WatchVersion) continue;
                    Wake(_animators[i]);
                }
                var a = _animators[i];
                if (!a._registered || !a.IsActiveAndEnabled) continue;
                try
                {
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaledDelta : scaledDelta);
                    if (a._registered && a.CanRest(out var watch)) Rest(i, watch);
                }
                catch (Exception ex) { Log.Error($"The animator on '{a.SceneObject.Name}' failed: {ex}"); }
            }
        }
        finally { _passIndex = -1; }
        if (_removed > 0) Compact();
        if (_resting == 0) _logLength = 0;
    }

    void Rest(int i, SceneObject? watch)
    {
        ref var slot = ref _slots[i];
        slot.Resting = true;
        slot.Watch = watch;
        slot.WatchVersion = watch?._componentsVersion ?? 0;
        // The pass's own delta, if kept, has just been played.
        slot.LogStart = _logLength;
        _resting++;
    }

    /// <summary>Plays the deltas a resting animator has missed; it goes on resting.</summary>
    internal void CatchUp(Animator animator)
    {
        int i = animator._slot;
        ref var slot = ref _slots[i];
        if (!slot.Resting) return;
        // Within a pass, an animator the pass has yet to reach has not had this frame.
        int end = _passIndex >= 0 && i > _passIndex && _passEntry >= 0 ? _passEntry : _logLength;
        if (end > slot.LogStart)
        {
            animator.CatchUp(_scaledLog.AsSpan(slot.LogStart, end - slot.LogStart), _unscaledLog.AsSpan(slot.LogStart, end - slot.LogStart));
            slot.LogStart = end;
        }
    }

    /// <summary>Brings a resting animator up to date and back into the pass.</summary>
    internal void Wake(Animator animator)
    {
        ref var slot = ref _slots[animator._slot];
        if (!slot.Resting) return;
        CatchUp(animator);
        slot.Resting = false;
        slot.Watch = null;
        _resting--;
    }

    void CatchUpAll()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!_slots[i].Resting) continue;
            CatchUp(_animators[i]);
            _slots[i].LogStart = 0;
        }
        _logLength = 0;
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
        _count = kept;
        _removed = 0;
    }
}
