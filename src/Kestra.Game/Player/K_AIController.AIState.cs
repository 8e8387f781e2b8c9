namespace Kestra.Game.Player;

public partial class K_AIController
{
    /// <summary>What the opponent is busy with; the moving states steer it towards a target.</summary>
    public enum AIState
    {
        Idle,
        GettingPowerup,
        GettingBall,
        Jumping,
        KickJumping,
        ChasingEnemy,
        Sliding,
        GettingIntoKickPosition,
        Kicking,
    }
}
