/*
 * Ties IRocketState to its class; Create returns a new RocketState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="RocketState"/>s.</summary>
public sealed class RocketStateFactory : INetStateFactory
{
    public Type stateType => typeof(IRocketState);
    public NetState Create() => new RocketState();
}
