using Kestra.Game.Generic;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Managers;

/// <summary>The seconds of an offline match: game time, so a paused game (time scale 0) stops the count.</summary>
public sealed class Timer : Component
{
    static readonly ManagerSlot<Timer?> _ins = new();
    public static Timer? ins { get => _ins.Value; private set => _ins.Value = value; }

    public float secondsCount;
    /// <summary>The count as text, for example 0h:0m:75s.</summary>
    public string TimeText = "";
    public int minuteCount;
    public int hourCount;
    int _shownSeconds = -1;

    protected override void OnStart() => ins = this;

    protected override void OnFrame()
    {
        secondsCount += Time.Delta;
        // The text changes once a second; build it only then.
        int seconds = (int)secondsCount;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        TimeText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hourCount}h:{minuteCount}m:{seconds}s");
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }
}
