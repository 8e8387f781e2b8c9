namespace Kestra.Game.Network.States;

/// <summary>The cutouts set's replicated state: no properties, only an identity on every peer.</summary>
public interface ICutoutsState;
