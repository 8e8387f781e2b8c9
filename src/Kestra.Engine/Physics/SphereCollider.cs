using System.Numerics;

namespace Kestra.Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0, value); ShapeChanged(); } }

    internal override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Shape.Sphere(Place(_center, position, rotation, scale), _radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));
}
