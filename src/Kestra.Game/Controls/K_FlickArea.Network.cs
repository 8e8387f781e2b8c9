using Kestra.Game.Managers;

namespace Kestra.Game.Controls;

public partial class K_FlickArea
{
    partial void RaiseShootBallEvent(int playerID, float angle, float percent)
        => Grid.NetworkManager.Role.RaiseShootBall(Grid.GameManager.CurrentInstance, playerID, angle, percent);
}
