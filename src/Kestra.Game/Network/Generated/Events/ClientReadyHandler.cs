/*
 * Joins the ready event's id and interface to its factory and receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="ClientReady"/> events.</summary>
public sealed class ClientReadyHandler : INetEventHandler
{
    public Type eventType => typeof(IClientReady);
    public ushort eventId => ClientReady.EventId;
    public NetEvent Create() => new ClientReady();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // Needs both a matching event and a matching target, else nothing happens.
        if (evnt is IClientReady e && target is IClientReadyReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
