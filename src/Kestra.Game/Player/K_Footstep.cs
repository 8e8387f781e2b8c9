/*
 * Fades one footprint: Activate places and shows it at full alpha, OnFrame lowers that alpha, and
 * Hide frees it for reuse when it runs out.
 */
namespace Kestra.Game.Player;

/// <summary>One footprint on the pitch: placed at a foot, it fades out.</summary>
[PresentationOnly]
public sealed class K_Footstep : Component
{
    public bool Active;
    public float DisappearSpeed = 2;
    public Renderer? Renderer;

    Color _startColour;
    float _alpha;

    public float Alpha => _alpha;

    protected override void OnCreate()
    {
        Renderer ??= GetComponent<Renderer>();
        // Kept because the fade overwrites the material's alpha; the other channels are taken from
        // here.
        if (Renderer is not null) _startColour = Renderer.Material.Color;
    }

    public void Activate(Vector3 position)
    {
        Transform.Position = position;
        SceneObject.SetActive(true);
        if (Renderer is not null) Renderer.Enabled = true;
        _alpha = 1;
        Active = true;
    }

    /// <summary>Hidden and ready to be placed again.</summary>
    public void Hide()
    {
        Active = false;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!Active) return;
        if (Renderer is not null) Renderer.Material.Color = _startColour with { A = _alpha };
        // At a speed of 2 a print lasts about half a second. Drawing before lowering keeps a
        // negative alpha out of the material.
        _alpha -= Time.Delta * DisappearSpeed;
        if (_alpha <= 0) Hide();
    }
}
