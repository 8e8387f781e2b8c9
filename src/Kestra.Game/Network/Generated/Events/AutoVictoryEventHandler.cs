/*
 * Gives the auto-victory event its id, type and factory, and passes instances to a receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="AutoVictoryEvent"/> events.</summary>
public sealed class AutoVictoryEventHandler : INetEventHandler
{
    public Type eventType => typeof(IAutoVictoryEvent);
    public ushort eventId => AutoVictoryEvent.EventId;
    public NetEvent Create() => new AutoVictoryEvent();

    /// <summary>
    /// Does nothing when the event or the target does not match its interface.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IAutoVictoryEvent e && target is IAutoVictoryEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
