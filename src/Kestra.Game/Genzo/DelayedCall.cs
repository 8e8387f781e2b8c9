namespace Kestra.Game.Genzo;

/// <summary>A call after a wait of seconds, as a routine body begun again for each run.</summary>
internal sealed class DelayedCall(Action then) : WaitThenStep
{
    float _seconds;

    public DelayedCall Restart(float seconds)
    {
        _seconds = seconds;
        Restart();
        return this;
    }

    protected override object Wait() => Kestra.Engine.Wait.Seconds(_seconds);

    protected override void Step() => then();
}
