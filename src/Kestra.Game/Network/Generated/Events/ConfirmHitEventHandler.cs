/*
 * Maps the hit confirmation's id and interface to its class and its receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ConfirmHitEvent"/> events.</summary>
public sealed class ConfirmHitEventHandler : INetEventHandler
{
    /// <summary>
    /// Gives the interface, which is also what Dispatch tests the event against.
    /// </summary>
    public Type eventType => typeof(IConfirmHitEvent);
    public ushort eventId => ConfirmHitEvent.EventId;
    public NetEvent Create() => new ConfirmHitEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IConfirmHitEvent e && target is IConfirmHitEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
