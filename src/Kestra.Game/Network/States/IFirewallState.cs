namespace Kestra.Game.Network.States;

/// <summary>The fire wall's replicated state: no properties, only an identity on every peer.</summary>
public interface IFirewallState;
