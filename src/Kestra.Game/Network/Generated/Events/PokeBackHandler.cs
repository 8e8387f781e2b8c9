/*
 * Pairs the PokeBack id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="PokeBack"/> events.</summary>
public sealed class PokeBackHandler : INetEventHandler
{
    public Type eventType => typeof(IPokeBack);
    public ushort eventId => PokeBack.EventId;
    public NetEvent Create() => new PokeBack();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // A target without IPokeBackReceiver is passed over silently.
        if (evnt is IPokeBack e && target is IPokeBackReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
