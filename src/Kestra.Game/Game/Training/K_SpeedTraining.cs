/*
 * Counts taps heard on the bus until MaximumTaps is reached, and places the sprite from that
 * count. RegisterInput has to run before Running or Cleared, since both place the sprite from the
 * start position it stores.
 */
namespace Kestra.Game;

/// <summary>Fast taps: each one moves the runner along towards the finish.</summary>
public sealed class K_SpeedTraining : K_TrainingDrill
{
    public int MaximumTaps = 100;
    public RectTransform? PlayerSprite;
    public Vector2 EndSpritePosition;

    int _clickCounter;
    Vector2 _start;

    public int Count => _clickCounter;

    public K_SpeedTraining()
    {
        TwoPointTimer = 10;
        MaximumTime = 20;
    }

    public override ETrainingType Type => ETrainingType.Speed;

    protected override void RegisterInput()
    {
        if (PlayerSprite.Exists()) _start = PlayerSprite!.AnchoredPosition;
        RegisterTaps();
    }

    void RegisterTaps() => Bus.RegisterListener(GameEvent.TrainingTap, OnTap);

    void OnTap(EventData _)
    {
        if (!this.Exists() || !_active || _clickCounter >= MaximumTaps) return;
        _clickCounter++;
        if (_clickCounter >= MaximumTaps) GoalReached();
    }

    protected override void Running()
    {
        // The position is worked out from the count, not added up, so 25 of 100 taps put the
        // sprite a quarter of the way. Without the float cast the division would give 0 until the
        // last tap.
        if (PlayerSprite.Exists())
            PlayerSprite!.AnchoredPosition = _start + (EndSpritePosition - _start) * Mathx.Clamp01((float)_clickCounter / MaximumTaps);
    }

    protected override void Cleared()
    {
        _clickCounter = 0;
        if (PlayerSprite.Exists()) PlayerSprite!.AnchoredPosition = _start;
    }
}
