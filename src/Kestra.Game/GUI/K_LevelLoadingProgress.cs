/*
 * Progress events only set a target fraction; the bar moves towards it frame by frame, so it
 * glides between reports instead of jumping.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>The match scene's loading bar: eases towards the share of the pitch placed so far.</summary>
public sealed class K_LevelLoadingProgress : Component
{
    public Slider? ProgressBar;
    public Text? Label;
    public float _targetValue;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Listen(MatchFlowEvents.LoadingProgress, OnProgress);
        bus.Listen(MatchEvents.LevelLoadingComplete, () => { });
        if (ProgressBar is not null) ProgressBar.Value = 0;
    }

    void OnProgress(PitchLoadProgress progress)
    {
        // The listener is not removed here, so a report can arrive after the component or its
        // object is gone.
        if (!this.Exists() || !SceneObject.Exists()) return;
        _targetValue = progress.Fraction;
    }

    protected override void OnFrame()
    {
        if (ProgressBar is null) return;
        // A 0.02 s frame closes a tenth of the remaining gap; the clamp stops frames longer than
        // 0.2 s from overshooting.
        ProgressBar.Value += (_targetValue - ProgressBar.Value) * Math.Clamp(5 * Time.Delta, 0, 1);
    }
}
