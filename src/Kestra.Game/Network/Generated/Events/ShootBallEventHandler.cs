/*
 * Pairs the ShootBallEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ShootBallEvent"/> events.</summary>
public sealed class ShootBallEventHandler : INetEventHandler
{
    public Type eventType => typeof(IShootBallEvent);
    public ushort eventId => ShootBallEvent.EventId;
    public NetEvent Create() => new ShootBallEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // A wrong or null argument makes this a no-op and not an error.
        if (evnt is IShootBallEvent e && target is IShootBallEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
