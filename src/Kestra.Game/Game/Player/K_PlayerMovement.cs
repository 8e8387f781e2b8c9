#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>
/// Turns a direction from the stick, the keyboard or the AI into the player's facing and run; the run animation's
/// root motion carries the player. Only the jump arc writes the player's height.
/// </summary>
public class K_PlayerMovement : Component
{
    float _baseMovementAnimationSpeed = 1;
    Transform _transform = null!;
    float _joystickMag;
    float _groundY;

    public K_AnalogArea? PlayerInput;
    public Animator? Animator;
    public float SpeedMultiplier = 1.5f;
    public float BallSpeedDecrease = 0.2f;
    public Vector3 AIInput;
    public float PlayerSpeed = 50;
    public Curve? JumpCurve;
    public float JumpTime = 1;
    public AudioClip? FootstepSound;
    public K_PlayerController? PlayerController;
    public bool IsMoving;

    public float BaseMovementAnimationSpeed => PlayerSpeed * _baseMovementAnimationSpeed / 70;
    public float NormalizedPlayerAngle => 0;
    public Vector3 PlayerPosition => Transform.Position;
    public float AnalogPercent => _joystickMag;

    public void AnimateJump() { }
}
