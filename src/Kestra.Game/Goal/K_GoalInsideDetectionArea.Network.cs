/*
 * Passes goals counted on a running server to the network role.
 */
using Kestra.Game.Managers;

namespace Kestra.Game.Goal;

public partial class K_GoalInsideDetectionArea
{
    /// <summary>
    /// Called after ProcessGoal, with the lock already set.
    /// </summary>
    partial void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID) => _link.Network.Role.ConfirmGoal(match, goalPlayerID);
}
