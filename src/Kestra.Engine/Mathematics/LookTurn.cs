using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The rotation that looks along a direction, made again only when the direction changes: a player running one way
/// or a camera at rest asks for the same look frame after frame. The direction is compared bit for bit, so the result
/// is always exactly what <see cref="Rotations.LookRotation(Vector3, Vector3)"/> gives with the world's up.
/// </summary>
public struct LookTurn
{
    Vector3 _forward;
    Quaternion _rotation;
    bool _made;

    public Quaternion Along(Vector3 forward)
    {
        if (!_made || !Vectors.SameBits(forward, _forward))
        {
            _rotation = Rotations.LookRotation(forward, Vector3.UnitY);
            _forward = forward;
            _made = true;
        }
        return _rotation;
    }

    /// <summary>As <see cref="Transform.LookAt"/>, with the look kept here.</summary>
    public void LookAt(Transform t, Vector3 worldPoint)
    {
        var dir = worldPoint - t.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        t.Rotation = Along(dir);
    }

}
