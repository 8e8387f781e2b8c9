using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// An image known by name and size. Pixels (red, green, blue, alpha as X, Y, Z, W, row by row from the bottom) are
/// kept only for textures the game reads from.
/// </summary>
public sealed class Texture
{
    readonly Color[]? _pixels;

    public Texture(string name, int width = 1, int height = 1, Color[]? pixels = null)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least one pixel each way.");
        if (pixels is not null && pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool HasPixels => _pixels is not null;

    /// <summary>The pixel at (x, y), both clamped into the image; transparent black when no pixels are kept.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels is null) return Color.Clear;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return _pixels[y * Width + x];
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
