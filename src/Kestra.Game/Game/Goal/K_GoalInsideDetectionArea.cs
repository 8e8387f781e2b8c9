namespace Kestra.Game;

/// <summary>The trigger inside the goal: applies the keeper's decision when the ball enters, once per 2 s.</summary>
public class K_GoalInsideDetectionArea : Component
{
    public bool locked;
}
