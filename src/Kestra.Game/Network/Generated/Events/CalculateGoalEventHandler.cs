/*
 * Exposes the goal decision's id and interface, builds empty events and delivers them to a
 * receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="CalculateGoalEvent"/> events.</summary>
public sealed class CalculateGoalEventHandler : INetEventHandler
{
    public Type eventType => typeof(ICalculateGoalEvent);
    public ushort eventId => CalculateGoalEvent.EventId;
    public NetEvent Create() => new CalculateGoalEvent();

    /// <summary>
    /// A target that does not implement the receiver interface is passed over.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is ICalculateGoalEvent e && target is ICalculateGoalEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
