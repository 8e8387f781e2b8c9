using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="ICalculateGoalEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface ICalculateGoalEventReceiver
{
    void OnEvent(ICalculateGoalEvent evnt, NetConnection? cn);
}
