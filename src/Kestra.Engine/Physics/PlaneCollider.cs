using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A flat rectangle facing the object's up axis (a pitch's ground): <see cref="Size"/> spans local x and z. It is
/// solid for <see cref="Thickness"/> below its face, so what lands on it stays on top.
/// </summary>
public sealed class PlaneCollider : Collider
{
    Vector3 _center;
    Vector2 _size = new(10, 10);
    float _thickness = 1f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector2 Size { get => _size; set { _size = Vector2.Abs(value); ShapeChanged(); } }
    public float Thickness { get => _thickness; set { _thickness = MathF.Max(0.01f, value); ShapeChanged(); } }

    internal override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var face = Place(_center, position, rotation, scale);
        var up = PlainVectorMath.Rotate(Vector3.UnitY, rotation);
        float half = _thickness * 0.5f;
        return Shape.Box(face - up * half, rotation, new Vector3(_size.X * 0.5f * scale.X, half, _size.Y * 0.5f * scale.Z));
    }
}
