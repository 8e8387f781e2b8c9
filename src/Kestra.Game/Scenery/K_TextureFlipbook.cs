/*
 * Adds each frame's time to a timer until it reaches the interval; the following frame then shows
 * the next texture, wrapping after the last.
 */
namespace Kestra.Game.Scenery;

/// <summary>Steps a renderer through a row of textures at a steady pace.</summary>
[PresentationOnly]
public sealed class K_TextureFlipbook : Component
{
    public Texture[] Textures = [];
    public float Interval = 0.5f;
    public Renderer? ObjectRenderer;
    int _index;
    float _timer;

    public int Index => _index;

    protected override void OnFrame()
    {
        if (Textures.Length == 0) return;
        if (_timer >= Interval)
        {
            // Advances before showing: with three textures the steps give 1, 2, 0.
            _index = (_index + 1) % Textures.Length;
            _timer = 0;
            if (ObjectRenderer is not null) ObjectRenderer.Material.MainTexture = Textures[_index];
        }
        else _timer += Time.Delta;
    }
}
