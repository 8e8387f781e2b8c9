/*
 * Pairs the ShockwaveEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ShockwaveEvent"/> events.</summary>
public sealed class ShockwaveEventHandler : INetEventHandler
{
    public Type eventType => typeof(IShockwaveEvent);
    public ushort eventId => ShockwaveEvent.EventId;
    public NetEvent Create() => new ShockwaveEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // The connection passed on is the event's own, and it may be null.
        if (evnt is IShockwaveEvent e && target is IShockwaveEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
