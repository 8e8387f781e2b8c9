using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IAutoVictoryEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IAutoVictoryEventReceiver
{
    void OnEvent(IAutoVictoryEvent evnt, NetConnection? cn);
}
