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
    IconFade _fadeBody = null!;

    protected override void OnCreate()
    {
        Renderer ??= GetComponent<Renderer>();
        if (Renderer is not null) Renderer.Enabled = false;
        _fadeBody = new IconFade(this);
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

    /// <summary>The icon's alpha from one value to another over <see cref="FadeTime"/>; faded out, it hides.</summary>
    sealed class IconFade(K_PowerupIcon icon) : TimedSteps
    {
        float _start, _end;
        Material _material = null!;
        Color _colour;

        public IconFade Begin(float start, float end)
        {
            (_start, _end) = (start, end);
            Restart();
            return this;
        }

        protected override float Length => FadeTime;

        protected override void Began()
        {
            _material = icon.Renderer!.Material;
            _colour = _material.Color;
        }

        protected override void Step(float t) => _material.Color = _colour with { A = Mathx.Lerp(_start, _end, t / FadeTime) };

        protected override void Ended()
        {
            _material.Color = _colour with { A = _end };
            if (_end <= 0) icon.Renderer!.Enabled = false;
        }
    }
}
