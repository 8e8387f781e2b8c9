/*
 * Pairs the ReportXPGain id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ReportXPGain"/> events.</summary>
public sealed class ReportXPGainHandler : INetEventHandler
{
    public Type eventType => typeof(IReportXPGain);
    public ushort eventId => ReportXPGain.EventId;
    public NetEvent Create() => new ReportXPGain();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // Nothing is called when the target lacks IReportXPGainReceiver or evnt is null.
        if (evnt is IReportXPGain e && target is IReportXPGainReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
