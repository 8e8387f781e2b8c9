/*
 * Pairs the IBallState interface type with a new BallState per Create call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="BallState"/>s.</summary>
public sealed class BallStateFactory : INetStateFactory
{
    public Type stateType => typeof(IBallState);
    public NetState Create() => new BallState();
}
