namespace Kestra.Game.Content;

/// <summary>Shows the black fade's animation on its image: opaque, fading, then clear.</summary>
internal sealed class FadeImageFromAnimator : Component
{
    Image? _image;
    Animator? _animator;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _animator = GetComponent<Animator>();
    }

    protected override void OnLateFrame()
    {
        if (_image is null || _animator is null) return;
        var state = _animator.GetCurrentState(0);
        float alpha = state.IsName("Black") ? 1 : state.IsName("FadeIn") ? 1 - Math.Clamp(state.NormalizedTime, 0, 1) : 0;
        var c = _image.Color;
        if (c.A != alpha) _image.Color = new Color(c.R, c.G, c.B, alpha);
    }
}

/// <summary>Slides the campaign ladder so that the slot its scroll animation names sits in the middle.</summary>
internal sealed class LadderScrollFromAnimator : Component
{
    public float SlotWidth = 330;
    public float FirstSlotAt = 180;
    Animator? _animator;
    RectTransform? _rect;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnLateFrame()
    {
        if (_animator is null || _rect is null) return;
        var state = _animator.GetCurrentState(0);
        if (!state.Name.StartsWith("Position", StringComparison.Ordinal)) return;
        int position = int.TryParse(state.Name.AsSpan("Position".Length), out int p) ? p : 0;
        // Position p shows slot p - 1, the enemy it scrolled to.
        float target = -(FirstSlotAt + SlotWidth * Math.Max(position - 1, 0)) + _rect.Size.X / 2;
        var now = _rect.AnchoredPosition;
        float t = Math.Clamp(state.NormalizedTime, 0, 1);
        float x = Mathx.Lerp(now.X, target, t);
        if (x != now.X) _rect.AnchoredPosition = new Vector2(x, now.Y);
    }
}
