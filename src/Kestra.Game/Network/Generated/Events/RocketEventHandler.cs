/*
 * Pairs the RocketEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="RocketEvent"/> events.</summary>
public sealed class RocketEventHandler : INetEventHandler
{
    /// <summary>
    /// Being the interface type, this differs from what GetType returns on the event.
    /// </summary>
    public Type eventType => typeof(IRocketEvent);
    public ushort eventId => RocketEvent.EventId;
    public NetEvent Create() => new RocketEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IRocketEvent e && target is IRocketEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
