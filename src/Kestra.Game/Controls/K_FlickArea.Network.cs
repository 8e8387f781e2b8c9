/*
 * Passes online shots to the network role.
 */
namespace Kestra.Game.Controls;

public partial class K_FlickArea
{
    /// <summary>
    /// SendFlick calls this only while the local player holds the ball.
    /// </summary>
    partial void RaiseShootBallEvent(int playerID, float angle, float percent)
        => _link.Network.Role.RaiseShootBall(_link.MatchOrLocal, playerID, angle, percent);
}
