namespace Kestra.Engine;

/// <summary>
/// Something drawn on screen. Nothing is drawn; the renderer keeps what a person would see: whether it shows
/// (<see cref="IsVisible"/>) and its material.
/// </summary>
public abstract class Renderer : Component
{
    Material? _material;

    /// <summary>This renderer's own material, made on first use.</summary>
    public Material Material
    {
        get => _material ??= new Material(SceneObject.Name);
        set => _material = value;
    }

    /// <summary>Switched on, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
