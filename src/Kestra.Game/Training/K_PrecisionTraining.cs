/*
 * Counts taps on the target buttons and ends the drill through GoalReached at MaximumTaps.
 * RegisterInput hooks the buttons and shows one random target; each accepted tap hides it and
 * shows a different one. _currentTarget has to index the shown target, so a reset zeroes the count
 * and draws again.
 */
using Kestra.Game.Content.Animators;

namespace Kestra.Game.Training;

/// <summary>Tapping targets: one shows at a time, and each tap moves it somewhere else.</summary>
public sealed class K_PrecisionTraining : K_TrainingDrill
{
    public int MaximumTaps = 100;
    public Button?[] Targets = [];
    public Animator? PlayerAnimator, BallAnimator;
    /// <summary>The panel's touch area, hidden during this drill so that taps reach the targets.</summary>
    public SceneObject? InputObject;

    int _clickCounter;
    int _currentTarget = -1;

    public int Count => _clickCounter;
    public int CurrentTarget => _currentTarget;

    public K_PrecisionTraining()
    {
        TwoPointTimer = 10;
        MaximumTime = 20;
    }

    public override ETrainingType Type => ETrainingType.Precision;

    protected override void RegisterInput()
    {
        foreach (var target in Targets)
            if (target is not null) target.Clicked += OnTrainingTap;
        if (Targets.Length < 2) Log.Error("The precision drill needs at least two targets.");
        ShowRandomTarget();
    }

    protected override void Started() => InputObject?.SetActive(false);

    public void OnTrainingTap()
    {
        // The buttons stay hooked outside a run, so taps before the start signal or after the end
        // are dropped here.
        if (!_active || _clickCounter >= MaximumTaps || Targets.Length < 2) return;
        Targets[_currentTarget]?.SceneObject.SetActive(false);
        // Draws from one fewer than the targets, then skips the current one: with four targets and
        // 1 showing, draws 0, 1, 2 become 0, 2, 3.
        int next = World.Random.Range(0, Targets.Length - 1);
        _currentTarget = next >= _currentTarget ? next + 1 : next;
        Targets[_currentTarget]?.SceneObject.SetActive(true);
        _clickCounter++;
        PlayerAnimator?.SetTrigger(ScreenParameters.Shoot);
        BallAnimator?.SetTrigger(ScreenParameters.Shoot);
        if (_clickCounter >= MaximumTaps) GoalReached();
    }

    void ShowRandomTarget()
    {
        if (Targets.Length == 0) return;
        foreach (var target in Targets) target?.SceneObject.SetActive(false);
        _currentTarget = World.Random.Range(0, Targets.Length);
        Targets[_currentTarget]?.SceneObject.SetActive(true);
    }

    protected override void Cleared()
    {
        _clickCounter = 0;
        ShowRandomTarget();
    }
}
