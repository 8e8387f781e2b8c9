namespace Kestra.Game;

/// <summary>Plays the keeper's saves: picks the save from where the ball arrives, dives along curves, aims head and hands.</summary>
public class K_GenzoAnimation : Component
{
    public K_Genzo? Genzo;
    public K_GenzoMovement? GenzoMovement;
    public Animator? Animator;
    public float LeapThreshold = 1;
    public float JumpThreshold = 2.5f;
    public float IKHandWeight = 0.8f;
    public bool HeadIKActive, ArmIKActive;
    public Vector3 Offset;
    public Transform? Target;
    public ParticleSystem? BallPoof;
    public Curve? LeapCurve, GroundLeapCurve;

    public void SetBallTarget(Vector3 position) { }
}
