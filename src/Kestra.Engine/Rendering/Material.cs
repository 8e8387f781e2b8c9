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

    // Most materials only ever hold their main colour: the tables are made at their first set, the colours' with the
    // main colour first, as every material's began.
    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;
    Dictionary<string, Texture?>? _textures;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        if (source._floats is { } floats) foreach (var (k, v) in floats) SetFloat(k, v);
        if (source._colors is { } colors) foreach (var (k, v) in colors) SetColor(k, v);
        if (source._textures is { } textures) foreach (var (k, v) in textures) SetTexture(k, v);
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    public string Name { get; set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public void SetFloat(string name, float value) => (_floats ??= new(StringComparer.Ordinal))[name] = value;
    public float GetFloat(string name) => _floats is { } floats ? floats.GetValueOrDefault(name) : Unset<float>(name, default);

    public void SetColor(string name, Color value) => (_colors ??= new(StringComparer.Ordinal) { [ColorProperty] = Color.White })[name] = value;
    public Color GetColor(string name) => _colors is { } colors ? colors.GetValueOrDefault(name) : Unset(name, name == ColorProperty ? Color.White : default);

    public void SetTexture(string name, Texture? value) => (_textures ??= new(StringComparer.Ordinal))[name] = value;
    public Texture? GetTexture(string name) => _textures is { } textures ? textures.GetValueOrDefault(name) : Unset<Texture?>(name, null);

    /// <summary>Whether a property of that name was ever set (or is the built-in main colour).</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? name == ColorProperty) || (_textures?.ContainsKey(name) ?? false);
    }

    // A table not made yet answers as an empty one would, a missing name included.
    static T Unset<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return value;
    }

    public override string ToString() => Name;
}
