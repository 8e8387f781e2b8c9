/*
 * Pairs the PopCutouts id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="PopCutouts"/> events.</summary>
public sealed class PopCutoutsHandler : INetEventHandler
{
    public Type eventType => typeof(IPopCutouts);
    public ushort eventId => PopCutouts.EventId;
    public NetEvent Create() => new PopCutouts();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // Both tests must pass, otherwise the event is dropped quietly.
        if (evnt is IPopCutouts e && target is IPopCutoutsReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
