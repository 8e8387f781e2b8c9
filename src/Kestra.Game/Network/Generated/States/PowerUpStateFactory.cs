/*
 * Ties IPowerUpState to its class; Create returns a new PowerUpState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="PowerUpState"/>s.</summary>
public sealed class PowerUpStateFactory : INetStateFactory
{
    public Type stateType => typeof(IPowerUpState);
    public NetState Create() => new PowerUpState();
}
