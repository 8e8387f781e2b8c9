namespace Kestra.Game;

/// <summary>Walks the keeper along its goal line within the movement range, following the players or the ball.</summary>
public class K_GenzoMovement : Component
{
    public float MovementRange = 8;
    public bool Moving = true;
    public bool MovingTowardBall;
    public Animator? Animator;
    public float DistancePerStep = 0.5f;
}
