/*
 * Identifies the confirmed decal event and moves it from creation to its receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ConfirmDecalEvent"/> events.</summary>
public sealed class ConfirmDecalEventHandler : INetEventHandler
{
    public Type eventType => typeof(IConfirmDecalEvent);
    public ushort eventId => ConfirmDecalEvent.EventId;
    /// <summary>
    /// The new event starts with an empty name and zero ids.
    /// </summary>
    public NetEvent Create() => new ConfirmDecalEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IConfirmDecalEvent e && target is IConfirmDecalEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
