using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestra.Engine;

/// <summary>
/// Makes an object move under physics. A dynamic body is moved by gravity, forces and contacts; a kinematic one is
/// moved by script or animation (or <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// Colliders on the object and on its descendants without a nearer rigidbody move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    Vector3 _velocity, _angularVelocity;
    float _mass = 1f, _drag, _angularDrag = 0.05f, _maxAngularSpeed = 7f;

    // Simulation state, owned by the world's physics.
    internal int _index = -1;
    // Where its colliders sit in the world's array of every body's colliders (see PhysicsWorld.CollidersOf).
    internal int _colliderStart, _colliderCount;
    internal Vector3 _force, _acceleration, _torque, _angularAcceleration, _angularImpulse;
    internal Vector3 _position, _lastPosition, _kinematicVelocity;
    internal bool _hasLast;
    // What the grid held around the body when its contacts and its sweep last walked their cells.
    internal KeptQuery _keptTouch, _keptSweep;
    internal bool _hasMove, _hasTurn;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation;
    internal float _inverseInertia;

    public Vector3 Velocity { get => _velocity; set { if (Finite(value, "velocity")) _velocity = value; } }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get => _angularVelocity; set { if (Finite(value, "angular velocity")) _angularVelocity = value; } }

    public bool IsKinematic { get => _isKinematic; set => PhysicsWorld.SetFlag(this, ref _isKinematic, value); }
    bool _isKinematic;
    public bool UseGravity { get; set; } = true;

    /// <summary>When off, the body's colliders take part in no contacts or triggers.</summary>
    public bool DetectCollisions { get => _detectCollisions; set => PhysicsWorld.SetFlag(this, ref _detectCollisions, value); }
    bool _detectCollisions = true;

    public BodyFreeze Freeze { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { World.Log.Write(LogLevel.Error, $"A rigidbody's mass must be positive, not {value}."); return; }
            _mass = value;
        }
    }

    /// <summary>Air resistance: the share of velocity lost per second, roughly.</summary>
    public float Drag { get => _drag; set => _drag = Positive(value); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = Positive(value); }

    /// <summary>The fastest the body may spin, in radians per second.</summary>
    public float MaxAngularSpeed { get => _maxAngularSpeed; set => _maxAngularSpeed = Positive(value); }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !Finite(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !Finite(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            // The inertia is known once the step has looked at the body's colliders.
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
    }

    /// <summary>Puts the body at a position at the next physics step; a kinematic body moving so pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "position")) return;
        _movePosition = position;
        _hasMove = true;
        if (_index >= 0) World.Physics._movesPending = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            World.Log.Write(LogLevel.Error, $"A rigidbody on '{Name}' was given an invalid rotation {rotation}.");
            return;
        }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasTurn = true;
        if (_index >= 0) World.Physics._movesPending = true;
    }

    protected internal override void OnEnabled() => World.Physics.Add(this);
    protected internal override void OnDisabled() => World.Physics.Remove(this);

    internal void SetMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    // Inlined: the step calls these several times per body and contact, mostly with nothing frozen.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector3 FreezeLinear(Vector3 v)
    {
        var f = Freeze;
        if ((f & BodyFreeze.Position) == 0) return v;
        if ((f & BodyFreeze.PositionX) != 0) v.X = 0;
        if ((f & BodyFreeze.PositionY) != 0) v.Y = 0;
        if ((f & BodyFreeze.PositionZ) != 0) v.Z = 0;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector3 FreezeAngular(Vector3 w)
    {
        var f = Freeze;
        if ((f & BodyFreeze.Rotation) == 0) return w;
        if ((f & BodyFreeze.RotationX) != 0) w.X = 0;
        if ((f & BodyFreeze.RotationY) != 0) w.Y = 0;
        if ((f & BodyFreeze.RotationZ) != 0) w.Z = 0;
        return w;
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X + v.Y + v.Z)) return true;
        World.Log.Write(LogLevel.Error, $"A rigidbody on '{Name}' was given an invalid {what} {v}.");
        return false;
    }

    static float Positive(float v) => float.IsFinite(v) ? MathF.Max(0, v) : 0;
}
