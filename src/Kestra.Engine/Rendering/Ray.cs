using System.Numerics;

namespace Kestra.Engine;

/// <summary>A half line from <paramref name="Origin"/> along the unit vector <paramref name="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
