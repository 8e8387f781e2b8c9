namespace Kestra.Game.Training;

/// <summary>
/// What the speed and stamina drills share: taps move a sprite from where it stood at the start towards
/// <see cref="EndSpritePosition"/>, and a reset puts it back.
/// </summary>
public abstract class K_TapDrill : K_TrainingDrill
{
    public RectTransform? PlayerSprite;
    public Vector2 EndSpritePosition;

    Vector2 _start;

    protected sealed override void RegisterInput()
    {
        if (PlayerSprite.Exists()) _start = PlayerSprite!.AnchoredPosition;
        Bus.Listen(TrainingEvents.TrainingTap, OnTap);
    }

    protected abstract void OnTap(DrillTap tap);

    /// <summary>Where the sprite stands at <paramref name="fraction"/> of the way, clamped to the way.</summary>
    protected Vector2 SpriteAt(float fraction) => _start + (EndSpritePosition - _start) * Mathx.Clamp01(fraction);

    protected sealed override void Cleared()
    {
        ClearCount();
        if (PlayerSprite.Exists()) PlayerSprite!.AnchoredPosition = _start;
    }

    /// <summary>The drill's own count or progress back to nothing.</summary>
    protected abstract void ClearCount();
}
