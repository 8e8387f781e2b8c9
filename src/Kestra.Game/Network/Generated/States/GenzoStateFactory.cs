/*
 * Ties IGenzoState to its class; Create returns a new GenzoState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="GenzoState"/>s.</summary>
public sealed class GenzoStateFactory : INetStateFactory
{
    public Type stateType => typeof(IGenzoState);
    public NetState Create() => new GenzoState();
}
