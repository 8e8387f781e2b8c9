namespace Kestra.Engine;

// Stand-in with the shape of the Mathematics colour; the two are one type once both folders are in.

/// <summary>A colour as red, green, blue and alpha fractions, usually 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
}
