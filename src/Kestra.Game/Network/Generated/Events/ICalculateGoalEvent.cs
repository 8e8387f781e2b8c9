using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper's save-or-goal decision for a shot, with the shot's aim.</summary>
public interface ICalculateGoalEvent : INetEvent
{
    bool IsGoal { get; set; }
    ushort GameID { get; set; }
    Vector2 PositionOffset { get; set; }
    ushort PlayerID { get; set; }
    Vector3 BallDestination { get; set; }
}
