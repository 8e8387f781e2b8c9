/*
 * Offers the cutout event's id, interface and factory, and delivers it to a receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="CutoutDestroyed"/> events.</summary>
public sealed class CutoutDestroyedHandler : INetEventHandler
{
    public Type eventType => typeof(ICutoutDestroyed);
    public ushort eventId => CutoutDestroyed.EventId;
    public NetEvent Create() => new CutoutDestroyed();

    /// <summary>
    /// Events of another type are ignored, as are targets lacking the receiver interface.
    /// </summary>
    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is ICutoutDestroyed e && target is ICutoutDestroyedReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
