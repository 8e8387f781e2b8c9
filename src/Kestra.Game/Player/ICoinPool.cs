namespace Kestra.Game.Player;

/// <summary>What a player needs of the match's coin pickups: a coin, shown, to throw out of a hit player.</summary>
public interface ICoinPool
{
    /// <summary>A shown coin, or none when the pool cannot make one.</summary>
    SceneObject? GetCoin();
}
