/*
 * Counts taps while the drill is active and calls GoalReached at MaximumTaps. A tap changes just
 * the count; Running places the sprite from it on each active frame.
 */
namespace Kestra.Game.Training;

/// <summary>Fast taps: each one moves the runner along towards the finish.</summary>
public sealed class K_SpeedTraining : K_TapDrill
{
    public int MaximumTaps = 100;

    int _clickCounter;

    public int Count => _clickCounter;

    public K_SpeedTraining()
    {
        TwoPointTimer = 10;
        MaximumTime = 20;
    }

    public override ETrainingType Type => ETrainingType.Speed;

    protected override void OnTap(DrillTap _)
    {
        if (!this.Exists() || !_active || _clickCounter >= MaximumTaps) return;
        _clickCounter++;
        if (_clickCounter >= MaximumTaps) GoalReached();
    }

    protected override void Running()
    {
        // The cast keeps the fraction: 25 of 100 taps gives 0.25, where whole-number division
        // gives 0.
        if (PlayerSprite.Exists())
            PlayerSprite!.AnchoredPosition = SpriteAt((float)_clickCounter / MaximumTaps);
    }

    protected override void ClearCount() => _clickCounter = 0;
}
