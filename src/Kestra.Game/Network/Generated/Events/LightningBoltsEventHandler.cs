/*
 * Pairs the LightningBoltsEvent id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="LightningBoltsEvent"/> events.</summary>
public sealed class LightningBoltsEventHandler : INetEventHandler
{
    public Type eventType => typeof(ILightningBoltsEvent);
    public ushort eventId => LightningBoltsEvent.EventId;
    public NetEvent Create() => new LightningBoltsEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // The first test also proves evnt non-null, which makes reading evnt.Connection valid in
        // the call.
        if (evnt is ILightningBoltsEvent e && target is ILightningBoltsEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
