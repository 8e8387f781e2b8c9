using System.Collections;

namespace Kestra.Game.Training;

/// <summary>Swimming taps: keep the slider up and tap; a full-power tap swims a tenth of the way.</summary>
public sealed class K_StaminaTraining : K_TapDrill
{
    public float ProgressPerFull = 0.1f;
    public Slider? SwimSlider;
    public Curve SwimCurve = Curve.Linear(0, 0, 1, 1);

    float _progress;
    Routine? _stroke;

    public float Progress => _progress;

    public K_StaminaTraining()
    {
        TwoPointTimer = 15;
        MaximumTime = 20;
    }

    public override ETrainingType Type => ETrainingType.Stamina;

    // The slider sinks unless the player keeps pushing it up.
    protected override void OnLateFrame()
    {
        if (SwimSlider.Exists()) SwimSlider!.Value *= 0.99f;
    }

    protected override void OnTap(DrillTap _)
    {
        if (!this.Exists() || !_active || _progress >= 1) return;
        float slider = SwimSlider.Exists() ? SwimSlider!.Value : 1;
        float power = slider > 0.8f ? 1 : slider;
        _progress += power * ProgressPerFull;
        if (_stroke is not null) StopRoutine(_stroke);
        _stroke = StartRoutine(Stroke());
        // A small margin so ten full taps of a tenth each finish despite float rounding.
        if (_progress >= 1 - 1e-5f) GoalReached();
    }

    IEnumerator Stroke()
    {
        if (!PlayerSprite.Exists()) yield break;
        var from = PlayerSprite!.AnchoredPosition;
        var to = SpriteAt(_progress);
        float t = 0;
        while (t < 0.5f)
        {
            t += Time.Delta;
            PlayerSprite.AnchoredPosition = from + (to - from) * Mathx.Clamp01(SwimCurve.Evaluate(Mathx.Clamp01(2 * t)));
            yield return null;
        }
    }

    protected override void ClearCount() => _progress = 0;
}
