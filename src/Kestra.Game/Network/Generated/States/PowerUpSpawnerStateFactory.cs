/*
 * Ties IPowerUpSpawnerState to its class; Create returns a new PowerUpSpawnerState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="PowerUpSpawnerState"/>s.</summary>
public sealed class PowerUpSpawnerStateFactory : INetStateFactory
{
    public Type stateType => typeof(IPowerUpSpawnerState);
    public NetState Create() => new PowerUpSpawnerState();
}
