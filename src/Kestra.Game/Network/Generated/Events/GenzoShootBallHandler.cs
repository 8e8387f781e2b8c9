/*
 * Binds the keeper's throw to its id, interface, factory and receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="GenzoShootBall"/> events.</summary>
public sealed class GenzoShootBallHandler : INetEventHandler
{
    public Type eventType => typeof(IGenzoShootBall);
    public ushort eventId => GenzoShootBall.EventId;
    public NetEvent Create() => new GenzoShootBall();

    /// <summary>
    /// Accepts null for both arguments; the type tests then fail and nothing is called.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IGenzoShootBall e && target is IGenzoShootBallReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
