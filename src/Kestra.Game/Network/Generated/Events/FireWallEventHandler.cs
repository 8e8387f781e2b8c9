/*
 * Ties the fire wall event's id and interface to its factory and receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="FireWallEvent"/> events.</summary>
public sealed class FireWallEventHandler : INetEventHandler
{
    public Type eventType => typeof(IFireWallEvent);
    public ushort eventId => FireWallEvent.EventId;
    public NetEvent Create() => new FireWallEvent();

    /// <summary>
    /// Passes the connection along with the event, and skips mismatches quietly.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IFireWallEvent e && target is IFireWallEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
