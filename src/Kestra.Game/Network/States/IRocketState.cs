namespace Kestra.Game.Network.States;

/// <summary>A goalkeeper rocket's replicated state; its placement travels through the transform.</summary>
public interface IRocketState
{
    bool IsActive { get; set; }
}
