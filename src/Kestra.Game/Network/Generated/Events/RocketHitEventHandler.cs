/*
 * Pairs the RocketHitEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="RocketHitEvent"/> events.</summary>
public sealed class RocketHitEventHandler : INetEventHandler
{
    public Type eventType => typeof(IRocketHitEvent);
    public ushort eventId => RocketHitEvent.EventId;
    public NetEvent Create() => new RocketHitEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // Delivery needs IRocketHitEventReceiver; implementing IRocketEventReceiver alone is not
        // enough.
        if (evnt is IRocketHitEvent e && target is IRocketHitEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
