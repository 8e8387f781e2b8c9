using System.Numerics;

namespace Kestra.Engine;

// Stand-in with the shape of the Mathematics rectangle; the two are one type once both folders are in.

/// <summary>A rectangle from its corner (X, Y) and size. Contains takes the low edges and leaves the high ones out.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
