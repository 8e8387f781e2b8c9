/*
 * Pairs the PowerUpPickedUp id with a factory and a typed delivery step.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes and delivers <see cref="PowerUpPickedUp"/> events.</summary>
public sealed class PowerUpPickedUpHandler : INetEventHandler
{
    public Type eventType => typeof(IPowerUpPickedUp);
    public ushort eventId => PowerUpPickedUp.EventId;
    /// <summary>
    /// Each call gives a new instance, with zero ids and empty text until Read fills it.
    /// </summary>
    public NetEvent Create() => new PowerUpPickedUp();

    public void Dispatch(NetEvent? evnt, object? target)
    {
        if (evnt is IPowerUpPickedUp e && target is IPowerUpPickedUpReceiver receiver) receiver.OnEvent(e, evnt.Connection);
    }
}
