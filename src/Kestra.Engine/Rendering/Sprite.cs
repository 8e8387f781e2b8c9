using System.Numerics;

namespace Kestra.Engine;

/// <summary>A picture for the interface: a name, a size in pixels and, when made from one, its texture.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Texture? texture = null)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite's size cannot be negative.");
        Name = name;
        Width = width;
        Height = height;
        Texture = texture;
    }

    /// <summary>A sprite of the whole texture, pivot in the middle, 100 pixels per unit.</summary>
    public static Sprite FromTexture(Texture texture) => new(texture.Name, texture.Width, texture.Height, texture);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Texture? Texture { get; }

    /// <summary>The pivot as fractions of the size (0.5, 0.5 is the middle).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = 100f;

    public override string ToString() => Name;
}
