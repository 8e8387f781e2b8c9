namespace Kestra.Game.Network.States;

/// <summary>A power-up's replicated state.</summary>
public interface IPowerUpState
{
    Action? GameIDChanged { get; set; }
    int GameID { get; set; }
}
