/*
 * Pairs the LandminesEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="LandminesEvent"/> events.</summary>
public sealed class LandminesEventHandler : INetEventHandler
{
    /// <summary>
    /// This is the interface type, so it does not equal typeof(LandminesEvent).
    /// </summary>
    public Type eventType => typeof(ILandminesEvent);
    public ushort eventId => LandminesEvent.EventId;
    public NetEvent Create() => new LandminesEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is ILandminesEvent e && target is ILandminesEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
