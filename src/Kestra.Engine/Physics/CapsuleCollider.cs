/*
 * Turns a local centre, radius, height and axis into a world-space capsule, given as two end
 * points and a radius. Setters store the value, then call ShapeChanged, which re-places only a
 * registered collider.
 */
using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A capsule along one local axis (0 = x, 1 = y, 2 = z): <see cref="Height"/> is its whole length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0, value); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(0, value); ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            // A rejected value leaves the old axis in place, so BuildShape's default case only
            // ever means 1.
            if (value is < 0 or > 2) { World.Log.Write(LogLevel.Error, $"A capsule's direction must be 0, 1 or 2, not {value}."); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Sizes ignore mirroring, while Place below takes the signed scale, so the centre still
        // mirrors.
        var a = Vector3.Abs(scale);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); axis = Vector3.UnitX; break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); axis = Vector3.UnitZ; break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); axis = Vector3.UnitY; break;
        }
        float r = _radius * across;
        // Centre to cap centre: the defaults at scale 1 give 1 - 0.5 = 0.5; height 0.6 would give
        // 0, a sphere.
        float half = MathF.Max(_height * 0.5f * along - r, 0);
        var c = Place(_center, position, rotation, scale);
        var d = PlainVectorMath.Rotate(axis, rotation) * half;
        return Shape.Capsule(c - d, c + d, r);
    }
}
