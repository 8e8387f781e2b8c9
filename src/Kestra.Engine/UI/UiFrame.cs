using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Where a widget sits, in its canvas's reference pixels: the lower-left corner, the size, and the scale its
/// children's offsets and sizes are multiplied by.
/// </summary>
internal readonly record struct UiFrame(Vector2 Min, Vector2 Size, Vector2 Scale)
{
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X < Min.X + Size.X && p.Y >= Min.Y && p.Y < Min.Y + Size.Y;

    /// <summary>A point given as fractions of the frame (0, 0 lower left; 1, 1 upper right).</summary>
    public Vector2 At(Vector2 fraction) => Min + fraction * Size;
}
