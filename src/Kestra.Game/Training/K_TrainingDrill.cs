using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Training;

/// <summary>
/// What the four drills share: waiting for the panel's start signal with their own type, the clock with its
/// time-out, the timer image, and the points for a goal reached (2 within the faster time, 1 within the limit).
/// </summary>
public abstract class K_TrainingDrill : Component
{
    public float TwoPointTimer;
    public float MaximumTime;
    public Image? TimerImage;

    protected bool _active;
    protected float _timer;

    public bool Active => _active;
    public float Elapsed => _timer;

    public abstract ETrainingType Type { get; }

    protected static EventManager Bus => Grid.GameManager.CurrentInstance.EventManager;

    protected override void OnStart()
    {
        Bus.Listen(TrainingEvents.TrainingStart, OnTrainingStart);
        Bus.Listen(MatchEvents.TrainingReset, () => { if (this.Exists()) Reset(); });
        RegisterInput();
    }

    protected abstract void RegisterInput();

    void OnTrainingStart(DrillStart start)
    {
        if (!this.Exists() || start.Drill != Type) return;
        _active = true;
        Started();
    }

    protected virtual void Started() { }

    protected override void OnFrame()
    {
        if (!_active) return;
        _timer += Time.Delta;
        if (_timer >= MaximumTime)
        {
            _active = false;
            Bus.Send(TrainingEvents.TrainingEnd, new DrillResult(0));
            return;
        }
        float p = Mathx.Clamp01(1 - _timer / MaximumTime);
        if (TimerImage.Exists())
        {
            TimerImage!.FillAmount = p;
            TimerImage.Color = new Color(1 - p, p, 0, 1);
        }
        Running();
    }

    /// <summary>The drill's own per-frame work while it runs in time.</summary>
    protected virtual void Running() { }

    protected void GoalReached()
    {
        Log.Info("Time to award points...");
        _active = false;
        Bus.Send(TrainingEvents.TrainingEnd, new DrillResult(_timer <= TwoPointTimer ? 2 : 1));
    }

    void Reset()
    {
        if (TimerImage.Exists()) TimerImage!.FillAmount = 1;
        _timer = 0;
        _active = false;
        Cleared();
    }

    /// <summary>The drill's own count or progress back to nothing.</summary>
    protected abstract void Cleared();
}
