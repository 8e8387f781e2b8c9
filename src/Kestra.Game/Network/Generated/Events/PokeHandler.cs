/*
 * Pairs the Poke id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="Poke"/> events.</summary>
public sealed class PokeHandler : INetEventHandler
{
    public Type eventType => typeof(IPoke);
    /// <summary>
    /// Must name the same class that Create builds.
    /// </summary>
    public ushort eventId => Poke.EventId;
    public NetEvent Create() => new Poke();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IPoke e && target is IPokeReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
