/*
 * Describes the steal event by id and interface, creates blank instances and delivers filled ones.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="BallStolenEvent"/> events.</summary>
public sealed class BallStolenEventHandler : INetEventHandler
{
    public Type eventType => typeof(IBallStolenEvent);
    public ushort eventId => BallStolenEvent.EventId;
    public NetEvent Create() => new BallStolenEvent();

    /// <summary>
    /// The receiver also gets the event's connection, which may be null.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IBallStolenEvent e && target is IBallStolenEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
