/*
 * Registers the both-joined event under its id and interface and hands it to a receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="BothPlayersJoinedEvent"/> events.</summary>
public sealed class BothPlayersJoinedEventHandler : INetEventHandler
{
    public Type eventType => typeof(IBothPlayersJoinedEvent);
    public ushort eventId => BothPlayersJoinedEvent.EventId;
    /// <summary>
    /// Each call makes a new instance whose match id is zero until set or read.
    /// </summary>
    public NetEvent Create() => new BothPlayersJoinedEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IBothPlayersJoinedEvent e && target is IBothPlayersJoinedEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
