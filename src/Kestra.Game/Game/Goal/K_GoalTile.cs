namespace Kestra.Game;

/// <summary>One tile of the grid over the goal mouth; rates a shot's goal chance.</summary>
public class K_GoalTile : Component
{
    float goalChance;

    public float GoalChance { get => goalChance; set => goalChance = Mathx.Clamp01(value); }

    public void CalculateGoalChance(EventData? data) { }
}
