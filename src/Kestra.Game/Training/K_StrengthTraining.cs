/*
 * Counts flicks that alternate between up and down, and ends the drill at MaximumFlicks. The panel
 * has already checked a swipe's duration and length, so OnFlick judges just its direction. A flick
 * in the wrong direction changes neither the count nor the direction awaited.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Language;

namespace Kestra.Game.Training;

/// <summary>Alternating flicks, up then down, as fast as the player can.</summary>
public sealed class K_StrengthTraining : K_TrainingDrill
{
    public int MaximumFlicks = 50;
    public Animator? PlayerAnimator, TextAnimator;
    public Text? TrainingText;

    int _flickCounter;
    bool _requiresUp = true;

    public int Count => _flickCounter;

    public K_StrengthTraining()
    {
        TwoPointTimer = 60;
        MaximumTime = 90;
    }

    public override ETrainingType Type => ETrainingType.Strength;

    protected override void RegisterInput() => Bus.Listen(TrainingEvents.TrainingFlick, OnFlick);

    void OnFlick(DrillFlick flick)
    {
        if (!this.Exists() || !_active || _flickCounter >= MaximumFlicks) return;
        var start = flick.StartPosition;
        var end = flick.EndPosition;
        float angle = MathF.Atan2(end.Y - start.Y, end.X - start.X) * (180f / MathF.PI);
        // Atan2 gives -180 to 180 degrees; the shift makes down a single range, so a swipe
        // straight towards lower Y turns from -90 into 270.
        if (angle < 0) angle += 360;
        bool up = angle > 45 && angle < 135;
        bool down = angle > 225 && angle < 315;
        if (_requiresUp ? !up : !down) return;

        _requiresUp = !_requiresUp;
        _flickCounter++;
        PlayerAnimator?.SetBool(ScreenParameters.IsUp, up);
        TextAnimator?.SetTrigger(ScreenParameters.Start);
        // _requiresUp has already flipped, so the text asks for the next flick, while IsUp above
        // shows the one just made.
        if (TrainingText.Exists()) TrainingText!.Content = LocalizationManager.Text(_requiresUp ? "FlickUp" : "FlickDown");
        if (_flickCounter >= MaximumFlicks) GoalReached();
    }

    // The next required direction carries over a reset.
    protected override void Cleared() => _flickCounter = 0;
}
