namespace Kestra.Game;

/// <summary>The aim points of the goal mouth; turns a flick angle into one of them.</summary>
public class K_GoalArea : Component
{
    public Transform? Point0, Point30, Point60, Point90, Point120, Point150, Point180, PointCenter;

    /// <summary>Never filled: always the empty box.</summary>
    public Bounds CombinedBounds => default;

    public Vector3 GetPositionAtAngle(float angle) => default;
    public Vector3 GetRandomPosition() => default;
}
