using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The base of every collider shape. A collider takes part in the simulation while it is enabled on an active
/// object; it moves with the nearest rigidbody on its object or an ancestor, or is static without one.
/// </summary>
public abstract class Collider : Component, IReusable
{
    // Simulation state, owned by the world's physics.
    internal int _id;
    internal int _index = -1;
    internal Rigidbody? _body;
    internal Shape _shape;
    internal bool _valid;
    internal bool _inGrid, _inLarge;
    internal CellIndex _cellLo, _cellHi;
    internal int _gridEntry = -1;
    // The last ray walk that tested this collider.
    internal int _stamp;
    // Counts the changes of the shape (and fresh filings), so that what was found for one shape is known to hold.
    internal int _shapeVersion;
    // What a kinematic detection of this collider found nearby (see PhysicsWorld.DetectKinematic), the shape version it
    // found it for and the detection pass. The array sits on the collider itself: one load fewer on every pass.
    internal NearPair[]? _near;
    internal int _nearCount;
    // What the grid held around it when detection last walked its cells.
    internal KeptQuery _kept;
    internal int _nearVersion = -1;
    internal long _nearPass = -1;
    // The world's flags version its pairs' outcomes were found for.
    internal int _nearFlags = -1;
    internal List<Collider>? _ignored;
    // The transforms up to the root and their local placements when the shape was last built, so that an unmoved
    // collider is not rebuilt.
    internal Transform[] _chain = [];
    internal LocalPose[] _chainPose = [];
    internal int _bodyStamp = -1;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get => _isTrigger; set => PhysicsWorld.SetFlag(this, ref _isTrigger, value); }
    bool _isTrigger;

    /// <summary>Bounciness and friction; colliders without one have no bounce and friction 0.6.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The rigidbody that carries this collider: the nearest one on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(Transform);

    /// <summary>Centre of the world-space box around the collider, from its current placement.</summary>
    public Vector3 BoundsCenter { get { var s = CurrentShape(); return (s.Min + s.Max) * 0.5f; } }

    /// <summary>Half the size of the world-space box around the collider.</summary>
    public Vector3 BoundsExtents { get { var s = CurrentShape(); return (s.Max - s.Min) * 0.5f; } }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds { get { var s = CurrentShape(); return Bounds.FromMinMax(s.Min, s.Max); } }

    internal float Bounciness => Material?.Bounciness ?? PhysicsMaterial.DefaultBounciness;
    internal float Friction => Material?.Friction ?? PhysicsMaterial.DefaultFriction;
    internal bool IsRegistered => _index >= 0;
    internal int Layer => SceneObject.Layer;

    /// <summary>The world-space shape for the given placement of the collider's transform.</summary>
    internal abstract Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    Shape CurrentShape()
    {
        PhysicsWorld.Walk(Transform, out var p, out var r, out var s);
        return BuildShape(p, r, s);
    }

    /// <summary>Shape settings changed: a registered collider is re-placed at once so queries see it.</summary>
    protected void ShapeChanged()
    {
        if (IsRegistered) World.Physics.Refresh(this);
    }

    protected internal override void OnEnabled() => World.Physics.Add(this);
    protected internal override void OnDisabled() => World.Physics.Remove(this);
    protected internal override void OnDestroyed() => World.Physics.Forget(this);

    // A pooled collider comes back as a new one: what the physics kept of its last use goes, as at a destroy, and it
    // takes a new id, so no pair of its last use is taken for one of this.
    void IReusable.ResetForReuse()
    {
        World.Physics.Forget(this);
        _id = 0;
    }

    /// <summary>The world point of a local offset for a placement (scale applies before rotation).</summary>
    internal static Vector3 Place(Vector3 local, Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + PlainVectorMath.Rotate(local * scale, rotation);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
