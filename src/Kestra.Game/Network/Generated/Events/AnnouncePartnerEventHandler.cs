/*
 * Ties the partner event's id and interface to a factory and to delivery.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="AnnouncePartnerEvent"/> events.</summary>
public sealed class AnnouncePartnerEventHandler : INetEventHandler
{
    public Type eventType => typeof(IAnnouncePartnerEvent);
    public ushort eventId => AnnouncePartnerEvent.EventId;
    public NetEvent Create() => new AnnouncePartnerEvent();

    /// <summary>
    /// A null event, another event type or a target without the receiver interface is ignored
    /// silently.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IAnnouncePartnerEvent e && target is IAnnouncePartnerEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
