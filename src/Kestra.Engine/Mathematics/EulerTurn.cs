using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The rotation for a set of euler angles, made again only when the angles change: a steady turn asks for the same
/// angles every frame, and the trigonometry is the costly part. The angles are compared bit for bit, so the result is
/// always exactly what <see cref="Rotations.Euler(Vector3)"/> gives.
/// </summary>
public struct EulerTurn
{
    Vector3 _degrees;
    Quaternion _rotation;
    bool _made;

    public Quaternion Of(Vector3 degrees)
    {
        if (!_made || !Vectors.SameBits(degrees, _degrees))
        {
            _rotation = Rotations.Euler(degrees);
            _degrees = degrees;
            _made = true;
        }
        return _rotation;
    }
}
