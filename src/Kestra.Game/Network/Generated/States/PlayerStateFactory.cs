/*
 * Ties IPlayerState to its class; Create returns a new PlayerState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="PlayerState"/>s.</summary>
public sealed class PlayerStateFactory : INetStateFactory
{
    public Type stateType => typeof(IPlayerState);
    public NetState Create() => new PlayerState();
}
