using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// How a renderer looks: named float, colour (red, green, blue, alpha as X, Y, Z, W) and texture properties.
/// "_Color" is the main colour (white unless set) and "_MainTex" the main texture.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal) { [ColorProperty] = Color.White };
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    public string Name { get; set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Whether a property of that name was ever set (or is the built-in main colour).</summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public override string ToString() => Name;
}
