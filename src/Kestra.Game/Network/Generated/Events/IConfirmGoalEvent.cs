using Kestra.Net;

namespace Kestra.Game;

/// <summary>The server confirms a goal.</summary>
public interface IConfirmGoalEvent : INetEvent
{
    bool GoalSuccess { get; set; }
    ushort GameID { get; set; }
    ushort GoalPlayerID { get; set; }
}
