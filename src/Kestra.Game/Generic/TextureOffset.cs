/*
 * Computes the offset from total time instead of adding steps: Speed (0.5, 0) at 4 s gives (2, 0),
 * whatever the frame rate.
 */
namespace Kestra.Game.Generic;

/// <summary>Scrolls its renderer's main texture with game time.</summary>
[PresentationOnly]
public sealed class TextureOffset : Component
{
    public Vector2 Speed;
    Renderer? _renderer;

    protected override void OnCreate() => _renderer = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        if (_renderer is not null) _renderer.Material.MainTextureOffset = Speed * Time.Now;
    }
}
