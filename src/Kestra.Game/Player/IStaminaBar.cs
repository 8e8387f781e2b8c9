namespace Kestra.Game.Player;

/// <summary>What a player needs of its stamina bar on the HUD: a flash when an action finds too little stamina.</summary>
public interface IStaminaBar
{
    void HighlightRed();
}
