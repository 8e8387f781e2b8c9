/*
 * Pairs the TakeBallEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="TakeBallEvent"/> events.</summary>
public sealed class TakeBallEventHandler : INetEventHandler
{
    public Type eventType => typeof(ITakeBallEvent);
    public ushort eventId => TakeBallEvent.EventId;
    public NetEvent Create() => new TakeBallEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // The receiver sees the event through ITakeBallEvent, without Pack, Read or Free.
        if (evnt is ITakeBallEvent e && target is ITakeBallEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
