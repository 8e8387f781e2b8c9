/*
 * Connects the coin-spill event's id and interface to its class and its receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="BarfCoinsEvent"/> events.</summary>
public sealed class BarfCoinsEventHandler : INetEventHandler
{
    public Type eventType => typeof(IBarfCoinsEvent);
    public ushort eventId => BarfCoinsEvent.EventId;
    public NetEvent Create() => new BarfCoinsEvent();

    /// <summary>
    /// Unmatched events or targets are skipped without an exception.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IBarfCoinsEvent e && target is IBarfCoinsEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
