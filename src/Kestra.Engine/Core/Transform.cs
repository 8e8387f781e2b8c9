using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived by walking the
/// (shallow) parent chain; the world position and rotation are kept once made, until this transform or one above
/// it changes.
/// </summary>
public sealed class Transform
{
    // Most transforms are leaves: they share one empty list until their first child (it is never added to).
    static readonly List<Transform> NoChildren = [];
    List<Transform> _children = NoChildren;
    Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    // The physics step in which this transform last told the physics its colliders (and its children's) had moved;
    // until that step places them, further moves need not tell it again.
    internal long _movedEpoch;
    // Kept by the physics: the registered colliders on this transform and below it (and on it alone), and the parent
    // they are counted under, so that moving a transform with no collider below it costs the physics nothing.
    internal int _collidersBelow, _collidersOn;
    internal Transform? _countedParent;
    // The registered colliders of this transform's own object (the first _collidersOn of them, the first one apart as
    // most have one), kept by the physics, so that marking a moved transform's colliders looks at no other component.
    internal Collider? _ownCollider;
    internal Collider?[]? _moreColliders;
    // Counts this transform's changes made since its pose stamp was read (at most one between reads: a change no one
    // has looked for yet need not be counted again); with those of the transforms above it, it makes the stamp.
    long _changes;

    // The world position and rotation last made from the chain, and which of them are current. A transform whose child
    // keeps a value is flagged, and a value is kept only under a parent that keeps its own (or a root), so flags are
    // set all the way up: a change clears flags down its subtree only as far as they are set, and a transform moved
    // every frame (a network proxy) walks its children only when one was read since. The values are the very results
    // of the chain walk, so reading them changes no arithmetic.
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    byte _cached;
    const byte PositionCached = 1, RotationCached = 2, ChildKept = 4, UiFrameCached = 8, StampRead = 16;

    // The screen layout keeps a widget's frame (on its RectTransform) under the same rules: kept while this transform
    // and those above it up to the canvas are unchanged, every one of them flagged as keeping a child's.
    internal bool KeepsUiFrame => (_cached & UiFrameCached) != 0;
    internal void KeptUiFrame() => _cached |= UiFrameCached;
    internal void KeptChildValue() => _cached |= ChildKept;

    // A value set again to the very bits it holds changes nothing: nothing kept is cleared and the physics is not told
    // of a move (a fifth of the sets of a match are such, the keeper's placement every frame among them).
    public Vector3 LocalPosition { get => _localPosition; set { if (Vectors.SameBits(value, _localPosition)) return; _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { if (Rotations.SameBits(value, _localRotation)) return; _localRotation = value; Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { if (Vectors.SameBits(value, _localScale)) return; _localScale = value; Changed(); } }

    void Changed()
    {
        // Tested here, as the clearing walk (being recursive) is never inlined: most changed transforms keep nothing.
        if (_cached != 0) Uncache();
        Moved();
    }

    /// <summary>
    /// Grows whenever this transform's world placement (position, rotation or scale) may have changed since it was
    /// last read: a value set on it or on a transform above it that changed its bits, or a new parent. An equal stamp
    /// means the same placement, so a reader that keeps the last stamp it saw can skip reading an unmoved transform.
    /// </summary>
    public long PoseStamp
    {
        get
        {
            // Flagged up the chain, so that the next change of any of them counts (changes no one reads cost nothing).
            long stamp = 0;
            for (var t = this; t is not null; t = t._parent)
            {
                t._cached |= StampRead;
                stamp += t._changes;
            }
            return stamp;
        }
    }

    // A new parent can bring a smaller sum of changes above: this transform's own count grows past the difference, so
    // its stamp and those below it still grow.
    void Reparented(long stampAbove)
    {
        long now = _parent?.PoseStamp ?? 0;
        _changes += Math.Max(0, stampAbove - now) + 1;
    }

    internal void AddOwnCollider(Collider c)
    {
        int n = _collidersOn++;
        if (n == 0) { _ownCollider = c; return; }
        var more = _moreColliders ??= new Collider?[2];
        if (n - 1 == more.Length) Array.Resize(ref _moreColliders, more.Length * 2);
        _moreColliders[n - 1] = c;
    }

    internal void RemoveOwnCollider(Collider c)
    {
        int last = --_collidersOn;
        // The last one takes the place of the one leaving.
        var lastCollider = last == 0 ? _ownCollider! : _moreColliders![last - 1]!;
        if (last > 0) _moreColliders![last - 1] = null;
        else _ownCollider = null;
        if (lastCollider == c) return;
        if (_ownCollider == c) _ownCollider = lastCollider;
        else _moreColliders![Array.IndexOf(_moreColliders, c, 0, last - 1)] = lastCollider;
    }

    /// <summary>The registered collider <paramref name="i"/> of this transform's own object, below <c>_collidersOn</c>.</summary>
    internal Collider OwnCollider(int i) => i == 0 ? _ownCollider! : _moreColliders![i - 1]!;

    // A transform with no collider below it, still under the parent it was counted under, has nothing to tell the
    // physics (which would only note that parent again): most moves are such, and reaching the physics is three loads.
    void Moved()
    {
        if (_collidersBelow == 0 && _countedParent == _parent) return;
        SceneObject.World.PhysicsIfMade?.Moved(this);
    }

    void Uncache()
    {
        int cached = _cached;
        if (cached == 0) return;
        _cached = 0;
        if ((cached & StampRead) != 0) _changes++;
        if ((cached & ChildKept) == 0) return;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._cached != 0) children[i].Uncache();
    }

    // The getters are kept small enough to be inlined where they are read: a root or a kept value is one load.
    public Vector3 Position
    {
        get
        {
            var parent = _parent;
            if (parent is null) return _localPosition;
            if ((_cached & PositionCached) != 0) return _worldPosition;
            return MakePosition(parent);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    Vector3 MakePosition(Transform parent)
    {
        var p = parent.TransformPoint(_localPosition);
        // A value may be kept only under a kept parent; parents seldom move, so theirs is kept on the way.
        if (parent._parent is not null && (parent._cached & PositionCached) == 0) _ = parent.Position;
        parent._cached |= ChildKept;
        _worldPosition = p;
        _cached |= PositionCached;
        return p;
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = _parent;
            if (parent is null) return _localRotation;
            if ((_cached & RotationCached) != 0) return _worldRotation;
            return MakeRotation(parent);
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
    }

    Quaternion MakeRotation(Transform parent)
    {
        // The parent's rotation is kept by this read, so this one may be.
        var r = Quaternion.Concatenate(_localRotation, parent.Rotation);
        parent._cached |= ChildKept;
        _worldRotation = r;
        _cached |= RotationCached;
        return r;
    }

    /// <summary>The product of the scales up the chain (rotation of scale is ignored, as for uniform scale).</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : LocalScale * _parent.LossyScale;

    public Vector3 Forward => PlainVectorMath.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Right => PlainVectorMath.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => PlainVectorMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>As setting <see cref="Position"/> then <see cref="Rotation"/>, with one clearing and one move told.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both locals are made from the parent chain alone (the position's inverse never reads this rotation), so making
        // them before storing either gives the very values of the two setters in turn.
        var parent = _parent;
        var localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        var localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        bool moved = !Vectors.SameBits(localPosition, _localPosition), turned = !Rotations.SameBits(localRotation, _localRotation);
        if (!moved && !turned) return;
        if (moved) _localPosition = localPosition;
        if (turned) _localRotation = localRotation;
        Changed();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = PlainVectorMath.Rotate(local * LocalScale, LocalRotation) + LocalPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        return Divide(PlainVectorMath.Rotate(p - LocalPosition, Quaternion.Inverse(LocalRotation)), LocalScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => PlainVectorMath.Rotate(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => PlainVectorMath.Rotate(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false) => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns the object so that its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Moves under a new parent; by default the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        var pos = Position; var rot = Rotation;
        long stampAbove = _parent?.PoseStamp ?? 0;
        _parent?._children.Remove(this);
        _parent = parent;
        Reparented(stampAbove);
        if (parent is not null)
        {
            if (parent._children == NoChildren) parent._children = [];
            parent._children.Add(this);
        }
        SceneObject.World.UiShape++;
        Uncache();
        if (keepWorld) { Position = pos; Rotation = rot; }
        Moved();
        SceneObject.OnParentChanged();
    }

    /// <summary>A direct or nested child by name; a path "a/b" walks children level by level.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(name[..slash]);
            return first?.Find(name[(slash + 1)..]);
        }
        foreach (var c in _children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>A descendant at any depth by name, depth-first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            long stampAbove = _parent.PoseStamp;
            _parent._children.Remove(this);
            _parent = null;
            Reparented(stampAbove);
            SceneObject.World.UiShape++;
        }
        Uncache();
        Moved();
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(LocalRotation); set => LocalRotation = Rotations.Euler(value); }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(Rotations.Euler(eulerDegrees), LocalRotation));

    /// <summary>Turns by a rotation about the object's own axes, as <see cref="Rotate(Vector3)"/> does for its euler angles.</summary>
    public void Rotate(Quaternion turn) => LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(turn, LocalRotation));

    static Vector3 Divide(Vector3 v, Vector3 s) => new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
}
