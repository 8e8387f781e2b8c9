using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>The replicated state of the fire wall.</summary>
public sealed class FirewallState : EmptyState, IFirewallState;
