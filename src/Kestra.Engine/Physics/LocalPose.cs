using System.Numerics;

namespace Kestra.Engine;

/// <summary>A transform's local placement as it was when a collider's shape was built.</summary>
internal struct LocalPose
{
    public Vector3 Position, Scale;
    public Quaternion Rotation;

    public LocalPose(Transform t)
    {
        Position = t.LocalPosition;
        Rotation = t.LocalRotation;
        Scale = t.LocalScale;
    }

    public readonly bool Matches(Transform t) => Position == t.LocalPosition && Rotation == t.LocalRotation && Scale == t.LocalScale;
}
