using System.Numerics;

namespace Kestra.Engine;

/// <summary>A light's state: on when enabled on an active object, its intensity, colour and reach.</summary>
public sealed class Light : Component
{
    public float Intensity { get; set; } = 1f;

    /// <summary>Red, green, blue, alpha as X, Y, Z, W.</summary>
    public Color Color { get; set; } = Color.White;
    public float Range { get; set; } = 10f;
    public bool IsOn => IsActiveAndEnabled;
}
