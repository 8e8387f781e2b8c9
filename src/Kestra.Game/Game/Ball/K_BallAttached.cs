namespace Kestra.Game;

/// <summary>The ball shown at a player's foot while the player holds it: a short dribble forward and back.</summary>
public class K_BallAttached : K_KestraBehavior
{
    public K_PlayerController? Player;
    public float ForwardDistance = 0.5f;
    public float ForwardMovementFactor = 2;
    public Curve? ReturnSpeedCurve;
    public ParticleSystem? ChargeParticle;
    public Light? ChargeLight;

    public void Enable() { }
    public void Disable() { }
}
