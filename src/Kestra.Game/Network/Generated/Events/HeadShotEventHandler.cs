/*
 * Describes the header event by id and interface, creates it and delivers it.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="HeadShotEvent"/> events.</summary>
public sealed class HeadShotEventHandler : INetEventHandler
{
    public Type eventType => typeof(IHeadShotEvent);
    public ushort eventId => HeadShotEvent.EventId;
    public NetEvent Create() => new HeadShotEvent();

    /// <summary>
    /// A target without the receiver interface is left alone, with no exception.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IHeadShotEvent e && target is IHeadShotEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
