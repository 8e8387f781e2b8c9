/*
 * Provides the id, interface and factory for the keeper's gesture.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="GenzoMug"/> events.</summary>
public sealed class GenzoMugHandler : INetEventHandler
{
    public Type eventType => typeof(IGenzoMug);
    public ushort eventId => GenzoMug.EventId;
    public NetEvent Create() => new GenzoMug();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // Both type tests must pass before OnEvent is called.
        if (evnt is IGenzoMug e && target is IGenzoMugReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
