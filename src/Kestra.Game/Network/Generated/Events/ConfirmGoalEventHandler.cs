/*
 * Holds the goal confirmation's id, interface and factory, and delivers it to a receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ConfirmGoalEvent"/> events.</summary>
public sealed class ConfirmGoalEventHandler : INetEventHandler
{
    public Type eventType => typeof(IConfirmGoalEvent);
    public ushort eventId => ConfirmGoalEvent.EventId;
    public NetEvent Create() => new ConfirmGoalEvent();

    /// <summary>
    /// Null on either side ends the call with no effect.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IConfirmGoalEvent e && target is IConfirmGoalEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
