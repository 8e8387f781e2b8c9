/*
 * Pairs the JoinedRoomEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="JoinedRoomEvent"/> events.</summary>
public sealed class JoinedRoomEventHandler : INetEventHandler
{
    public Type eventType => typeof(IJoinedRoomEvent);
    public ushort eventId => JoinedRoomEvent.EventId;
    public NetEvent Create() => new JoinedRoomEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // A null or mismatched event or target fails the pattern, so the call is skipped without
        // an exception.
        if (evnt is IJoinedRoomEvent e && target is IJoinedRoomEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
