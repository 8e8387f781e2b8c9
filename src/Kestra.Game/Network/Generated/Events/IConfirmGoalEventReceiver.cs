using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IConfirmGoalEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IConfirmGoalEventReceiver
{
    void OnEvent(IConfirmGoalEvent evnt, NetConnection? cn);
}
