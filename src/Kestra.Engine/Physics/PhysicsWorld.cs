using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestra.Engine;

/// <summary>
/// The physics of one world: its rigidbodies and colliders, contacts, trigger and collision hooks, and queries.
/// The world steps it once per fixed step. Queries see colliders where the last step placed them (colliders new
/// since then where they are now); <see cref="SyncTransforms"/> takes up other moves made since.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    // Sized for a match's busiest moments from the start, so the lists do not grow once under way.
    readonly List<Collider> _colliders = new(FirstColliders);
    readonly List<Rigidbody> _bodies = new(FirstBodies);
    // Colliders registered since the last step: queries place them again, since they are often moved right after.
    readonly List<Collider> _fresh = [];
    readonly SpatialGrid _grid = new();
    readonly HashSet<long> _ignoredPairs = new(KeyComparer.Instance);
    readonly uint[] _layerCollisions = new uint[32];
    // The box around every collider, for ray walks. A sync leaves it to be made by the first ray that needs it: until
    // then these hold what grew since and every box overwritten or dropped since, so that with the boxes then current
    // they make the same union the sync would have made, grown since (a union of boxes is the same in any order).
    Vector3 _boundsMin = new(float.PositiveInfinity), _boundsMax = new(float.NegativeInfinity);
    bool _boundsPending;
    Vector3 _gravity = new(0, -9.81f, 0);
    int _nextId;
    // Changes whenever a rigidbody joins or leaves, so colliders know to look for their body again.
    int _bodyVersion, _placedBodyVersion;
    // Beside each registered collider (by index): its world box, and whether a transform on its chain was set since
    // the last sync. Unmarked colliders cannot have moved, so a sync looks at the marked ones only.
    const int FirstColliders = 128;
    Box[] _boxes = SpareArrays<Box>.Take(FirstColliders);
    byte[] _marked = SpareArrays<byte>.Take(FirstColliders);
    // Counts syncs; a transform that has marked its colliders during the current one needs not do it again.
    long _epoch = 1;
    // Some collider joined, left, or changed its body or validity: the bodies' collider lists are rebuilt.
    bool _listsStale;
    // Counts changes of what decides whether two overlapping colliders make a pair (see DetectKinematic).
    int _flagsVersion;

    internal PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    public World World { get; }

    /// <summary>
    /// At the world's end, once nothing is registered: the arrays still of their first sizes go to the thread's next
    /// world. False (nothing handed on) while a collider or body is still here.
    /// </summary>
    internal bool Retire()
    {
        if (_colliders.Count != 0 || _bodies.Count != 0) return false;
        _grid.Retire();
        foreach (var table in (ReadOnlySpan<PairTable>)[_triggers, _lastTriggers, _contacts, _lastContacts]) table.Retire();
        _near.Retire();
        _queryNear.Retire();
        SpareArrays<Box>.Give(ref _boxes, FirstColliders);
        SpareArrays<byte>.Give(ref _marked, FirstColliders);
        SpareArrays<Box>.Give(ref _changes, MaxChanges);
        SpareArrays<float>.Give(ref _startSeparation, FirstPairKinds);
        SpareArrays<byte>.Give(ref _pairKind, FirstPairKinds);
        SpareArrays<Collider>.Give(ref _bodyColliders, FirstColliders);
        SpareArrays<byte>.Give(ref _bodyKinds, FirstBodies);
        SpareArrays<bool>.Give(ref _settled, FirstBodies);
        SpareArrays<Box>.Give(ref _settledBoxes, FirstBodies);
        SpareArrays<byte>.Give(ref _bodyStirred, FirstBodies);
        return true;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (float.IsFinite(value.X + value.Y + value.Z)) _gravity = value;
            else World.Log.Write(LogLevel.Error, $"Gravity must be a finite vector, not {value}.");
        }
    }

    // ---- pairs and layers ----

    /// <summary>Stops (or restores) every contact and trigger report between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) { World.Log.Write(LogLevel.Error, "IgnoreCollision needs two colliders."); return; }
        if (a == b) return;
        long key = PairKey(a, b);
        FlagsChanged();
        if (ignore)
        {
            if (!_ignoredPairs.Add(key)) return;
            (a._ignored ??= []).Add(b);
            (b._ignored ??= []).Add(a);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a._ignored?.Remove(b);
            b._ignored?.Remove(a);
        }
    }

    public bool IsIgnoring(Collider a, Collider b) =>
        a._ignored is { Count: > 0 } && b._ignored is { Count: > 0 } && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether colliders on two layers meet at all (every pair does by default).</summary>
    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) { World.Log.Write(LogLevel.Error, $"Layers are 0 to 31, not {layerA} and {layerB}."); return; }
        FlagsChanged();
        if (collide)
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
        else
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_layerCollisions[layerA] & (1u << layerB)) != 0;

    long PairKey(Collider a, Collider b) => PairKeyOf(IdOf(a), IdOf(b));

    // Inlined, as the small helpers of the step loops below are: their calls cost more than their work.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long PairKeyOf(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    int IdOf(Collider c) => c._id != 0 ? c._id : c._id = ++_nextId;

    /// <summary>
    /// A layer, a trigger or body flag, an ignored pair, or a collider's body or validity changed: the outcomes kept for
    /// pairs of kinematic colliders are found again.
    /// </summary>
    internal void FlagsChanged() => _flagsVersion++;

    /// <summary>Sets a component's physics flag, telling the world's physics when it changes.</summary>
    internal static void SetFlag(Component owner, ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        owner.World.PhysicsIfMade?.FlagsChanged();
    }

    // ---- registry ----

    internal void Add(Collider c)
    {
        if (c.IsRegistered) return;
        int i = c._index = _colliders.Count;
        _colliders.Add(c);
        if (i == _boxes.Length)
        {
            Array.Resize(ref _boxes, i * 2);
            Array.Resize(ref _marked, i * 2);
        }
        // Marked, since its transforms may already have told this sync about moves made before it joined.
        _marked[i] = 1;
        // What this slot held last belongs to no collider now.
        _boxes[i] = Box.Empty;
        _listsStale = true;
        // Given now, so the grid can hand out pair ids with its answers.
        IdOf(c);
        c.Transform.AddOwnCollider(c);
        Count(c.Transform, 1);
        _fresh.Add(c);
        Refresh(c);
    }

    /// <summary>A transform was set (or given a new parent): every registered collider on it or below it is marked for the next sync.</summary>
    internal void Moved(Transform t)
    {
        // Most moved transforms (bones, cameras, widgets) have no collider below them: there is nothing to count or mark,
        // so only the parent they would be counted under is noted (what relinking does when there is no count to move).
        if (t._collidersBelow == 0) { t._countedParent = t.Parent; return; }
        Relink(t);
        Mark(t);
    }

    void Mark(Transform t)
    {
        if (t._collidersBelow == 0 || t._movedEpoch == _epoch) return;
        t._movedEpoch = _epoch;
        // The transform keeps its object's registered colliders: no other component is looked at.
        for (int i = 0, n = t._collidersOn; i < n; i++)
        {
            var c = t.OwnCollider(i);
            _marked[c._index] = 1;
            // The body it moves with may have moved: the step reads its position again.
            if (c._body is { _index: var b } && (uint)b < (uint)_bodyStirred.Length) _bodyStirred[b] = 1;
        }
        // Not through the read-only list: its interface calls cost more than the marking.
        for (int i = 0, n = t.ChildCount; i < n; i++)
        {
            var child = t.GetChild(i);
            if (child._collidersBelow != 0) Mark(child);
        }
    }

    /// <summary>
    /// A collider was just placed where its transforms are: the next sync need not check it, unless it moves again.
    /// Its chain forgets this sync's marking, so that a move of any of them marks it again.
    /// </summary>
    void Placed(Collider c)
    {
        if (c._index < 0) return;
        _marked[c._index] = 0;
        foreach (var t in c._chain) t._movedEpoch = 0;
    }

    /// <summary>Adds to the count of registered colliders of a transform and of every transform above it.</summary>
    static void Count(Transform? t, int n)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            Relink(x);
            x._collidersBelow += n;
        }
    }

    /// <summary>A transform has a new parent since its colliders were counted: the count moves from the old parents to the new.</summary>
    static void Relink(Transform x)
    {
        var parent = x.Parent;
        if (x._countedParent == parent) return;
        int n = x._collidersBelow;
        for (var y = x._countedParent; n != 0 && y is not null; y = y._countedParent) y._collidersBelow -= n;
        x._countedParent = parent;
        if (n != 0) Count(parent, n);
    }

    void PlaceFresh()
    {
        foreach (var c in _fresh)
            if (c.IsRegistered) Refresh(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.IsRegistered) return;
        int i = c._index;
        var last = _colliders[^1];
        _colliders[i] = last;
        last._index = i;
        int end = _colliders.Count - 1;
        if (_boundsPending) Widen(_boxes[i]);
        _boxes[i] = _boxes[end];
        _marked[i] = _marked[end];
        _colliders.RemoveAt(end);
        c.Transform.RemoveOwnCollider(c);
        Count(c.Transform, -1);
        c._index = -1;
        c._valid = false;
        c._body = null;
        c._bodyStamp = -1;
        _listsStale = true;
        FlagsChanged();
        if (c._inGrid) NoteChange(c._shape.Min, c._shape.Max);
        _grid.Remove(c);
    }

    /// <summary>A destroyed collider's ignored pairs go with it.</summary>
    internal void Forget(Collider c)
    {
        Remove(c);
        GiveBackChain(c);
        GiveBackNear(c);
        if (c._ignored is not { } others) return;
        FlagsChanged();
        foreach (var other in others)
        {
            _ignoredPairs.Remove(PairKey(c, other));
            other._ignored?.Remove(c);
        }
        c._ignored = null;
    }

    internal void Add(Rigidbody b)
    {
        if (b._index >= 0) return;
        b._index = _bodies.Count;
        b._hasLast = false;
        _bodies.Add(b);
        if (b._hasMove || b._hasTurn) _movesPending = true;
        _bodyVersion++;
        _listsStale = true;
        FlagsChanged();
    }

    internal void Remove(Rigidbody b)
    {
        if (b._index < 0) return;
        int i = b._index;
        var last = _bodies[^1];
        _bodies[i] = last;
        last._index = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        b._index = -1;
        b._colliderCount = 0;
        // Coins are pooled and spilled all match: their kept answers go to the next body or collider that queries.
        GiveBackKept(ref b._keptTouch);
        GiveBackKept(ref b._keptSweep);
        _bodyVersion++;
        _listsStale = true;
        FlagsChanged();
    }

    /// <summary>Places every collider where its transform now is, for queries made before the next step.</summary>
    public void SyncTransforms()
    {
        int count = _colliders.Count;
        var marked = _marked.AsSpan(0, count);
        if (_placedBodyVersion != _bodyVersion)
        {
            // Every collider looks for its body again.
            _placedBodyVersion = _bodyVersion;
            marked.Fill(1);
        }
        // In index order, as the grid's cell lists (and so contact order) depend on the order of re-placing.
        // Read as a span: no hook runs in a sync, so nothing joins or leaves.
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int i = marked.IndexOf((byte)1); i >= 0; i = Next(marked, i))
        {
            marked[i] = 0;
            var c = colliders[i];
            if (!Unmoved(c)) Refresh(c);
        }
        _epoch++;

        if (_listsStale)
        {
            _listsStale = false;
            _bodiesUnsure = true;
            Array.Clear(_settled);
            ListBodyColliders();
        }

        _boundsMin = new Vector3(float.PositiveInfinity);
        _boundsMax = new Vector3(float.NegativeInfinity);
        _boundsPending = true;
    }

    // Every body's valid colliders, body after body in the bodies' order, each body's in the colliders' order: one
    // array the step reads instead of a list object and its array per body, which on a server are cold lines each.
    Collider[] _bodyColliders = SpareArrays<Collider>.Take(FirstColliders);

    /// <summary>A body's valid colliders as of the last sync that found the lists stale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ReadOnlySpan<Collider> CollidersOf(Rigidbody b) => new(_bodyColliders, b._colliderStart, b._colliderCount);

    void ListBodyColliders()
    {
        foreach (var b in _bodies) b._colliderCount = 0;
        int total = 0;
        foreach (var c in _colliders)
            if (c._valid && c._body is { _index: >= 0 } body) { body._colliderCount++; total++; }
        if (_bodyColliders.Length < total) _bodyColliders = new Collider[Math.Max(total, _bodyColliders.Length * 2)];
        else Array.Clear(_bodyColliders, total, _bodyColliders.Length - total);
        int start = 0;
        foreach (var b in _bodies)
        {
            b._colliderStart = start;
            start += b._colliderCount;
            b._colliderCount = 0;
        }
        foreach (var c in _colliders)
            if (c._valid && c._body is { _index: >= 0 } body) _bodyColliders[body._colliderStart + body._colliderCount++] = c;
    }

    /// <summary>The box around every collider as of the last sync, grown by every collider placed since.</summary>
    void WorldBounds(out Vector3 min, out Vector3 max)
    {
        if (_boundsPending)
        {
            _boundsPending = false;
            foreach (ref readonly var box in _boxes.AsSpan(0, _colliders.Count)) Widen(box);
        }
        min = _boundsMin;
        max = _boundsMax;
    }

    // The box around every collider is only compared, or padded by a cell before a ray is clipped to it, and what it
    // grows by is a valid shape's box or the empty one: see Lower and Upper.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Widen(in Box box)
    {
        _boundsMin = Lower(_boundsMin, box.Min);
        _boundsMax = Upper(_boundsMax, box.Max);
    }

    static int Next(Span<byte> marked, int i)
    {
        int next = marked[(i + 1)..].IndexOf((byte)1);
        return next < 0 ? -1 : i + 1 + next;
    }

    bool Unmoved(Collider c)
    {
        if (c._bodyStamp != _bodyVersion) return false;
        var chain = c._chain;
        var poses = c._chainPose;
        var t = c.Transform;
        for (int i = 0; i < chain.Length; i++, t = t.Parent)
            if (t != chain[i] || !poses[i].Matches(t)) return false;
        return t is null;
    }

    /// <summary>Rebuilds one collider's world shape from its transform and files it in the grid.</summary>
    internal void Refresh(Collider c)
    {
        // The body found last time holds while no rigidbody came or went and the chain is the same transforms.
        var t = c.Transform;
        bool sameBody = c._bodyStamp == _bodyVersion;
        int depth = 0;
        for (var x = t; x is not null; x = x.Parent) depth++;
        if (c._chain.Length != depth)
        {
            GiveBackChain(c);
            TakeChain(c, depth);
            sameBody = false;
        }
        // One walk up the chain notes each transform and its local placement and composes the world placement
        // (the same operations, in the same order, as Walk).
        var chain = c._chain;
        var poses = c._chainPose;
        var p = Vector3.Zero;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent, i++)
        {
            if (chain[i] != x) { chain[i] = x; sameBody = false; }
            ref var pose = ref poses[i];
            pose = new LocalPose(x);
            p = PlainVectorMath.Rotate(p * pose.Scale, pose.Rotation) + pose.Position;
            r = Quaternion.Concatenate(r, pose.Rotation);
            s *= pose.Scale;
        }
        c._bodyStamp = _bodyVersion;
        var body = c._body;
        bool valid = c._valid;
        if (!sameBody) c._body = FindBody(t);
        bool filed = c._inGrid;
        // Built beside the old shape, which is compared in place rather than copied first.
        var shape = c.BuildShape(p, r, s);
        c._valid = shape.IsFinite;
        // A collider filed anew (even in its old place, which moves it to the end of its cells) or reshaped is a change near both places.
        if (!filed || !shape.SameAs(c._shape))
        {
            c._shapeVersion++;
            if (filed) NoteChange(c._shape.Min, c._shape.Max);
            if (c._valid) NoteChange(shape.Min, shape.Max);
        }
        c._shape = shape;
        if (c._body != body || c._valid != valid)
        {
            _listsStale = true;
            FlagsChanged();
        }
        if (c._index >= 0)
        {
            ref var box = ref _boxes[c._index];
            if (_boundsPending) Widen(box);
            box = c._valid ? new Box(c._shape.Min, c._shape.Max) : Box.Empty;
        }
        if (!c._valid) { _grid.Remove(c); return; }
        _grid.Update(c);
        Grow(c);
    }

    // Chain arrays of destroyed colliders by length, for the colliders made after them: coins come and go all match,
    // and the next match's world on this thread builds the same scene. Bounded, as the near lists are.
    const int PooledDepth = 16, MaxSpareChains = 256;
    [ThreadStatic] static Stack<(Transform[] Chain, LocalPose[] Poses)>?[]? t_spareChains;

    static void TakeChain(Collider c, int depth)
    {
        if (depth < PooledDepth && t_spareChains?[depth] is { Count: > 0 } spare) (c._chain, c._chainPose) = spare.Pop();
        else
        {
            c._chain = new Transform[depth];
            c._chainPose = new LocalPose[depth];
        }
    }

    static void GiveBackChain(Collider c)
    {
        int depth = c._chain.Length;
        if (depth is 0 or >= PooledDepth) return;
        var spare = (t_spareChains ??= new Stack<(Transform[], LocalPose[])>?[PooledDepth])[depth] ??= new();
        if (spare.Count < MaxSpareChains)
        {
            // Cleared, so the pool keeps no transform alive; a taken chain never matches, so its collider looks for its body.
            Array.Clear(c._chain);
            spare.Push((c._chain, c._chainPose));
        }
        c._chain = [];
        c._chainPose = [];
        c._bodyStamp = -1;
    }

    // Near lists of destroyed kinematic colliders, for the ones made after them: coins again, and the next match's
    // world on this thread. Made roomy (what a moving player or a wave meets on a crowded pitch), as a pooled list
    // serves colliders of any kind and should not grow under way; bounded, so a thread keeps no more than a few
    // matches' worth.
    const int MaxSpareNear = 1024, NearCapacity = 32;
    [ThreadStatic] static Stack<NearPair[]>? t_spareNear;
    [ThreadStatic] static Stack<int[]>? t_spareKept;

    static NearPair[] TakeNear() => t_spareNear is { } spare && spare.TryPop(out var near) ? near : new NearPair[NearCapacity];

    static int[] TakeKept() => t_spareKept is { } spare && spare.TryPop(out var kept) ? kept : new int[KeptQuery.Capacity];

    static void GiveBackKept(ref KeptQuery kept)
    {
        // Kept entries are plain numbers: nothing to clear, and the next owner walks its cells before reading them.
        if (kept.Entries is { } entries && (t_spareKept ??= new()).Count < MaxSpareNear) t_spareKept.Push(entries);
        kept = default;
    }

    static void GiveBackNear(Collider c)
    {
        GiveBackKept(ref c._kept);
        if (c._near is not { } near) return;
        int count = c._nearCount;
        c._near = null;
        c._nearCount = 0;
        c._nearPass = -1;
        var spare = t_spareNear ??= new();
        if (spare.Count == MaxSpareNear) return;
        // Cleared, so the pool keeps no collider alive; the array's next owner fills it before reading it.
        Array.Clear(near, 0, count);
        spare.Push(near);
    }

    readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static readonly Box Empty = new(new(float.PositiveInfinity), new(float.NegativeInfinity));
    }

    void Grow(Collider c) => Widen(new Box(c._shape.Min, c._shape.Max));

    /// <summary>The world placement of a transform.</summary>
    internal static void Walk(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var p = Vector3.Zero;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        for (var x = t; x is not null; x = x.Parent)
        {
            var ls = x.LocalScale;
            var lr = x.LocalRotation;
            p = PlainVectorMath.Rotate(p * ls, lr) + x.LocalPosition;
            r = Quaternion.Concatenate(r, lr);
            s *= ls;
        }
        position = p;
        rotation = r;
        scale = s;
    }

    internal static Rigidbody? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (BodyOn(x.SceneObject) is { } b) return b;
        return null;
    }

    static Rigidbody? BodyOn(SceneObject so)
    {
        var comps = so._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody { _index: >= 0 } b) return b;
        return null;
    }

    // ---- the step ----

    /// <summary>One fixed step: move bodies, resolve contacts, then call trigger and collision hooks.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        if (_movesPending)
        {
            _movesPending = false;
            foreach (var b in _bodies)
            {
                if (b._hasMove) { b._hasMove = false; b.Transform.Position = b._movePosition; }
                if (b._hasTurn) { b._hasTurn = false; b.Transform.Rotation = b._moveRotation; }
            }
        }
        SyncTransforms();
        _fresh.Clear();
        // No hook runs until the dispatch, so no body changes its kind, joins or leaves before then.
        var kinds = BodyKinds();
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        var stirred = StirredBodies(kinds.Length);
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            // A kinematic body at rest would note the very position it holds, and keep a velocity of zero.
            if (kind != DynamicBody && stirred[i] == 0) continue;
            var b = bodies[i];
            b._position = b.Transform.Position;
            if (kind == DynamicBody) { b._kinematicVelocity = Vector3.Zero; continue; }
            // Only contacts and triggers read a kinematic velocity: one that detects none needs none this step.
            if (kind == DetectingBody) b._kinematicVelocity = b._hasLast ? (b._position - b._lastPosition) / dt : Vector3.Zero;
            // Nothing moves a kinematic body's noted position during the step.
            b._lastPosition = b._position;
            b._hasLast = true;
            // One that moved has a velocity to lose at the next step, unmoved or not; one without colliders is never noted.
            bool again = b._colliderCount == 0 || kind == DetectingBody && !Vectors.SameBits(b._kinematicVelocity, Vector3.Zero);
            stirred[i] = again ? (byte)1 : (byte)0;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != DynamicBody) continue;
            var b = bodies[i];
            Integrate(b, dt);
            // Only the body's own integration moves its noted position.
            b._lastPosition = b._position;
            b._hasLast = true;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != DetectingBody) continue;
            // A settled body with nothing changed near any of its colliders would find the same pairs, all giving nothing.
            if (_settled[i] && !ChangedNear(_settledBoxes[i])) continue;
            _settled[i] = DetectKinematic(bodies[i], out _settledBoxes[i]);
        }
        EndDetectionPass();
        Dispatch();
    }

    const byte DynamicBody = 0, KinematicBody = 1, DetectingBody = 2;
    // Room for a match's bodies with its coins spilled, so the arrays beside them do not grow once under way.
    const int FirstBodies = 64;
    // Each body's kind by index, beside the list: the step's loops read a byte, not a body, per body they pass over.
    byte[] _bodyKinds = SpareArrays<byte>.Take(FirstBodies);
    int _kindsVersion = -1;
    // A body was given a move or a turn since the last step.
    internal bool _movesPending;
    // Beside the kinds: whether a detecting body's colliders last found only pairs known apart (or none), and the box
    // around them then. A reshape of one of them notes its old box, inside this one; a collider joining or leaving a
    // body changes the flags, so the kinds are found again and every body unsettled. A settled body's colliders are
    // not looked at, so when they next are they find their pairs again.
    bool[] _settled = SpareArrays<bool>.Take(FirstBodies);
    Box[] _settledBoxes = SpareArrays<Box>.Take(FirstBodies);

    // Beside the kinds: whether a kinematic body may have moved since the step last read its position (a move of its
    // transform or one above marks one of its colliders, which notes the body), or still has a velocity to lose. A
    // body with no collider of its own, or any body after its list or the bodies changed, is read at every step (a
    // change of the bodies makes their lists stale, and the sync rebuilding them leaves the bodies unsure).
    byte[] _bodyStirred = SpareArrays<byte>.Take(FirstBodies);
    bool _bodiesUnsure = true;

    /// <summary>The bodies whose positions the step reads again, all of them when it cannot tell.</summary>
    Span<byte> StirredBodies(int n)
    {
        // Grown with the kinds, which are found again (leaving the bodies unsure) whenever the bodies change.
        var stirred = _bodyStirred.AsSpan(0, n);
        if (_bodiesUnsure)
        {
            _bodiesUnsure = false;
            stirred.Fill(1);
        }
        return stirred;
    }

    /// <summary>The kinds of the bodies, found again when a flag (or the bodies) changed since they were last found.</summary>
    ReadOnlySpan<byte> BodyKinds()
    {
        int n = _bodies.Count;
        if (_kindsVersion != _flagsVersion)
        {
            _kindsVersion = _flagsVersion;
            if (_bodyKinds.Length < n)
            {
                int size = Math.Max(n, _bodyKinds.Length * 2);
                _bodyKinds = new byte[size];
                _settled = new bool[size];
                _settledBoxes = new Box[size];
                _bodyStirred = new byte[size];
            }
            else Array.Clear(_settled);
            // A body of a new kind notes its position as that kind does.
            _bodiesUnsure = true;
            for (int i = 0; i < n; i++)
            {
                var b = _bodies[i];
                _bodyKinds[i] = !b.IsKinematic ? DynamicBody : b.DetectCollisions ? DetectingBody : KinematicBody;
            }
        }
        return _bodyKinds.AsSpan(0, n);
    }
}
