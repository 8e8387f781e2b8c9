/*
 * Links the decal event's id and interface to its class and receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="DecalEvent"/> events.</summary>
public sealed class DecalEventHandler : INetEventHandler
{
    public Type eventType => typeof(IDecalEvent);
    public ushort eventId => DecalEvent.EventId;
    public NetEvent Create() => new DecalEvent();

    /// <summary>
    /// No match on event or target means no call and no error.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IDecalEvent e && target is IDecalEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
