/*
 * Checks the small value types Bounds, Color and Rect by exact equality on numbers that floats
 * hold precisely. The Bounds tests share one immutable box and look at its corners, its edges and
 * how it grows. The rule on edges differs between the types: a Bounds includes its faces, while a
 * Rect includes its low edges but not its high ones.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

public class ShapesTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // The box from (-1, 0, 2) to (3, 2, 6).
    static readonly Bounds Box = new(V(1, 1, 4), V(4, 2, 4));

    [Fact]
    public void Bounds_corners_and_size()
    {
        // The constructor takes centre and full size, so extents are half of (4, 2, 4), and the
        // low X corner is 1 - 2 = -1.
        Assert.Equal(V(2, 1, 2), Box.Extents);
        Assert.Equal(V(4, 2, 4), Box.Size);
        Assert.Equal(V(-1, 0, 2), Box.Min);
        Assert.Equal(V(3, 2, 6), Box.Max);
        Assert.Equal(Box, Bounds.FromMinMax(V(-1, 0, 2), V(3, 2, 6)));
        Assert.Equal(default, new Bounds(Vector3.Zero, Vector3.Zero));
    }

    [Theory]
    [InlineData(1f, 1f, 4f, true)]
    [InlineData(3f, 2f, 6f, true)]
    [InlineData(-1f, 0f, 2f, true)]
    [InlineData(3.01f, 1f, 4f, false)]
    [InlineData(1f, -0.01f, 4f, false)]
    public void Bounds_contains_its_faces(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, Box.Contains(V(x, y, z)));
    }

    [Fact]
    public void Bounds_grow_meet_and_clamp()
    {
        // The point lies beyond the high X and low Y faces, so just those two move. Box itself
        // must stay as it was, since later lines use it again.
        var grown = Box.Encapsulate(V(5, -1, 4));
        Assert.Equal(V(-1, -1, 2), grown.Min);
        Assert.Equal(V(5, 2, 6), grown.Max);
        Assert.Equal(Box, Box.Encapsulate(V(0, 1, 3)));

        // The two boxes share a single corner, (3, 2, 6), and touching counts as meeting.
        var other = Bounds.FromMinMax(V(3, 2, 6), V(4, 4, 8));
        Assert.True(Box.Intersects(other));
        Assert.False(Box.Intersects(Bounds.FromMinMax(V(3.5f, 0, 0), V(4, 1, 1))));
        Assert.Equal(V(-1, 0, 2), Box.Encapsulate(other).Min);
        Assert.Equal(V(4, 4, 8), Box.Encapsulate(other).Max);

        // Each axis is clamped by itself: 10 comes down to 3, 1 stays, -5 goes up to 2. A point
        // inside is its own closest point.
        Assert.Equal(V(3, 1, 2), Box.ClosestPoint(V(10, 1, -5)));
        Assert.Equal(V(0, 1, 3), Box.ClosestPoint(V(0, 1, 3)));
    }

    [Fact]
    public void Color_lerp_tint_and_equality()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        // The tint multiplies channel by channel, alpha included.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * new Color(0.5f, 1f, 1f, 0.5f));
        Assert.Equal(Color.White with { A = 0.25f }, new Color(1f, 1f, 1f, 0.25f));
        Assert.Equal(1f, new Color(0.2f, 0.3f, 0.4f).A);
        Assert.NotEqual(Color.Clear, Color.Black);
    }

    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(109.9f, 69.9f, true)]
    [InlineData(110f, 30f, false)]
    [InlineData(50f, 70f, false)]
    [InlineData(9.9f, 30f, false)]
    public void Rect_contains_low_edges_only(float x, float y, bool inside)
    {
        // Position, then width and height: X covers 10 up to 110 and Y 20 up to 70, the upper
        // limits excluded.
        var rect = new Rect(10f, 20f, 100f, 50f);
        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
    }
}
