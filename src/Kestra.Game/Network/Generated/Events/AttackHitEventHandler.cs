/*
 * Supplies the id, type and factory for hit reports and routes them to a receiver.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="AttackHitEvent"/> events.</summary>
public sealed class AttackHitEventHandler : INetEventHandler
{
    public Type eventType => typeof(IAttackHitEvent);
    public ushort eventId => AttackHitEvent.EventId;
    public NetEvent Create() => new AttackHitEvent();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        // A null event fails the type test, so evnt.Connection is not reached.
        if (evnt is IAttackHitEvent e && target is IAttackHitEventReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
