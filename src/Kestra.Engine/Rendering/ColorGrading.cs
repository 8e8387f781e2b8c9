namespace Kestra.Engine;

/// <summary>
/// The colour-grading effect of a camera: a base lookup texture and a second one blended over it by
/// <see cref="BlendAmount"/> (0 = base look, 1 = blend texture).
/// </summary>
public sealed class ColorGrading : Component
{
    float _blend;

    public Texture? LookupTexture { get; set; }
    public Texture? BlendLookupTexture { get; set; }

    public float BlendAmount { get => _blend; set => _blend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
}
