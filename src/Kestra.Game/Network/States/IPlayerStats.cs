namespace Kestra.Game.Network.States;

/// <summary>A player's four stats, 0 .. 1; they travel together, each in 1/255 steps.</summary>
public interface IPlayerStats
{
    float Strength { get; set; }
    float Speed { get; set; }
    float Precision { get; set; }
    float StaminaStat { get; set; }
}
