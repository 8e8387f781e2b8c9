using System.Numerics;

namespace Kestra.Engine;

/// <summary>A box with a local centre and size, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); ShapeChanged(); } }

    internal override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Shape.Box(Place(_center, position, rotation, scale), rotation, _size * 0.5f * scale);
}
