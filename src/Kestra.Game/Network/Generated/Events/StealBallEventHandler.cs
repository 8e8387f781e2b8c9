/*
 * Pairs the StealBallEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="StealBallEvent"/> events.</summary>
public sealed class StealBallEventHandler : INetEventHandler
{
    public Type eventType => typeof(IStealBallEvent);
    /// <summary>
    /// Shares the constant the event passes to its base constructor, so the two ids cannot drift
    /// apart.
    /// </summary>
    public ushort eventId => StealBallEvent.EventId;
    public NetEvent Create() => new StealBallEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IStealBallEvent e && target is IStealBallEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
