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

    // Most materials only ever hold their main colour and texture: those two are kept apart, and the tables for any
    // other names are made at their first set.
    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;
    Dictionary<string, Texture?>? _textures;
    Color _mainColor = Color.White;
    Texture? _mainTexture;
    bool _mainTextureSet;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _mainColor = source._mainColor;
        (_mainTexture, _mainTextureSet) = (source._mainTexture, source._mainTextureSet);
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

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) _mainColor = value;
        else (_colors ??= new(StringComparer.Ordinal))[name] = value;
    }

    public Color GetColor(string name) => name == ColorProperty ? _mainColor : _colors is { } colors ? colors.GetValueOrDefault(name) : Unset<Color>(name, default);

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) (_mainTexture, _mainTextureSet) = (value, true);
        else (_textures ??= new(StringComparer.Ordinal))[name] = value;
    }

    public Texture? GetTexture(string name) => name == MainTextureProperty ? _mainTexture : _textures is { } textures ? textures.GetValueOrDefault(name) : Unset<Texture?>(name, null);

    /// <summary>Whether a property of that name was ever set (or is the built-in main colour).</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == ColorProperty || (name == MainTextureProperty && _mainTextureSet)
            || (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false) || (_textures?.ContainsKey(name) ?? false);
    }

    // A table not made yet answers as an empty one would, a missing name included.
    static T Unset<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return value;
    }

    public override string ToString() => Name;
}
