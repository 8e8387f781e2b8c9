using System.Collections;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>The buff icon over a player: fades in when a strength or precision buff starts, out when it ends.</summary>
public sealed class K_PowerupIcon : Component, IPowerupIcon
{
    const float FadeTime = 0.5f;

    public Texture? StrengthTexture { get; set; }
    public Texture? AccuracyTexture { get; set; }
    public float MaxOpacity = 0.5f;
    public bool IconShown { get; private set; }
    public Renderer? Renderer;

    Routine? _fade;

    protected override void OnCreate()
    {
        Renderer ??= GetComponent<Renderer>();
        if (Renderer is not null) Renderer.Enabled = false;
    }

    public void ShowIcon(Texture? icon)
    {
        IconShown = true;
        if (Renderer is null) return;
        Renderer.Material.MainTexture = icon;
        Renderer.Enabled = true;
        Fade(0, MaxOpacity);
    }

    public void HideIcon()
    {
        IconShown = false;
        if (Renderer is not null) Fade(MaxOpacity, 0);
    }

    void Fade(float start, float end)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Fading(start, end));
    }

    IEnumerator Fading(float start, float end)
    {
        var material = Renderer!.Material;
        var colour = material.Color;
        for (float t = 0; t < FadeTime; t += Time.Delta)
        {
            material.Color = colour with { A = Mathx.Lerp(start, end, t / FadeTime) };
            yield return null;
        }
        material.Color = colour with { A = end };
        if (end <= 0) Renderer.Enabled = false;
    }
}
