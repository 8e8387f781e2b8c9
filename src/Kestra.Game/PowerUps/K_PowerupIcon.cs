using Kestra.Game.Generic;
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
    // One fade body, begun again at each fade (the last one is stopped first), made with the icon: a buff makes none.
    AlphaFade _fadeBody = null!;

    protected override void OnCreate()
    {
        Renderer ??= GetComponent<Renderer>();
        if (Renderer is not null) Renderer.Enabled = false;
        _fadeBody = new AlphaFade(FadeTime, () => Renderer!);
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
        _fade = StartRoutine(_fadeBody.Begin(start, end));
    }
}
