/*
 * Ties IFirewallState to its class; Create returns a new FirewallState per call.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>Makes <see cref="FirewallState"/>s.</summary>
public sealed class FirewallStateFactory : INetStateFactory
{
    public Type stateType => typeof(IFirewallState);
    public NetState Create() => new FirewallState();
}
