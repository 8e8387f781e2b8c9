using Kestra.Game.Generic;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Managers;

/// <summary>The seconds of an offline match: game time, so a paused game (time scale 0) stops the count.</summary>
public sealed class Timer : Component
{
    static readonly ManagerSlot<Timer?> _ins = new();
    public static Timer? ins { get => _ins.Value; private set => _ins.Value = value; }

    public float secondsCount;
    /// <summary>The count as text, for example 0h:0m:75s, empty before the first count; made when read, once a second at most.</summary>
    public string TimeText
    {
        get
        {
            int seconds = (int)secondsCount;
            if (_counted && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _timeText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hourCount}h:{minuteCount}m:{seconds}s");
            }
            return _timeText;
        }
    }

    string _timeText = "";
    bool _counted;
    public int minuteCount;
    public int hourCount;
    int _shownSeconds = -1;

    protected override void OnStart() => ins = this;

    protected override void OnFrame()
    {
        secondsCount += World.Time.Delta;
        _counted = true;
    }

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }
}
