/*
 * Holds a match clock's state for readers of ins: the time, its starting value, a stop flag and
 * whether the clock has started. The class itself does no counting.
 */
namespace Kestra.Game;

/// <summary>The clock label of a match scene; the match clock runs only while it exists and is not paused.</summary>
public sealed class K_Timer : K_KestraBehavior
{
    static readonly WorldLocal<K_Timer?> _ins = new();
    public static K_Timer? ins { get => _ins.Value; private set => _ins.Value = value; }

    public float GameTimer = 0.5f;
    public bool stop;
    float _initTimer;
    bool _timerEnabled;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Log.Info(" server"); Enabled = false; return; }
        Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.TimeStart, OnTimerStart);
    }

    protected override void OnStart()
    {
        ins = this;
        stop = false;
        // Replaces the GameTimer set on the component, so the manager's MaxTimer decides the
        // length and InitialTime keeps it.
        _initTimer = GameTimer = Grid.GameManager.MaxTimer;
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }

    public bool TimerEnabled => _timerEnabled;
    public float InitialTime => _initTimer;

    /// <summary>
    /// Nothing here sets this back to false, so a repeated TimeStart changes nothing.
    /// </summary>
    void OnTimerStart(EventData _) => _timerEnabled = true;
}
