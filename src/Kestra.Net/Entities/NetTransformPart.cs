using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The transform group of a state: the last snapshot of the entity's position and rotation. The owner takes a
/// snapshot of its body after every simulation step and marks the group changed when it moved; a proxy moves its
/// body from where it is to each new snapshot over one send interval.
/// </summary>
public sealed class NetTransformPart
{
    readonly NetState _state;
    readonly int _bit;
    Vector3 _fromPosition;
    Quaternion _fromRotation = Quaternion.Identity;
    int _step;
    int _steps;
    bool _hasSnapshot;

    public NetTransformPart(NetState state, int groupBit)
    {
        _state = state;
        _bit = groupBit;
    }

    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;

    /// <summary>The snapshot's position; an owner that has none yet takes one first.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureSnapshot();
            return _position;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureSnapshot();
            return _rotation;
        }
    }

    /// <summary>Owner: takes a snapshot of the body; a changed one marks the group.</summary>
    public void AfterStep()
    {
        if (_state.Host is not { IsOwner: true, Body: { } body }) return;
        var position = body.Position;
        var rotation = body.Rotation;
        if (_hasSnapshot && position == _position && rotation == _rotation) return;
        _position = position;
        _rotation = rotation;
        _hasSnapshot = true;
        _state.PropertyChanged(_bit);
    }

    void EnsureSnapshot()
    {
        if (_hasSnapshot || _state.Host is not { IsOwner: true, Body: { } body }) return;
        _position = body.Position;
        _rotation = body.Rotation;
        _hasSnapshot = true;
    }

    /// <summary>Proxy: a received snapshot became due. The first one is taken at once.</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = rotation;
        var body = _state.Host?.Body;
        if (!_hasSnapshot || body is null)
        {
            _hasSnapshot = true;
            Teleported();
            return;
        }
        _fromPosition = body.Position;
        _fromRotation = body.Rotation;
        _step = 0;
        _steps = Math.Max(1, _state.Host!.SendRate);
    }

    /// <summary>Proxy: moves the body one step on towards the snapshot.</summary>
    public void BeforeStep()
    {
        if (_state.Host is not { IsOwner: false, Body: { } body } || _step >= _steps) return;
        _step++;
        float t = (float)_step / _steps;
        body.SetPose(Vector3.Lerp(_fromPosition, _position, t), Rotations.Slerp(_fromRotation, _rotation, t));
    }

    /// <summary>Puts a proxy's body on the snapshot at once; the owner's next snapshot starts afresh.</summary>
    public void Teleported()
    {
        _step = _steps = 0;
        if (_state.Host is { IsOwner: false, Body: { } body }) body.SetPose(_position, _rotation);
    }

    /// <summary>The rotation as the yaw alone, in degrees 0..360.</summary>
    public float Yaw => Rotations.ToEuler(Rotation).Y;

    /// <summary>The rotation about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Quaternion FromYaw(float degrees) => Rotations.Euler(0, degrees, 0);
}
