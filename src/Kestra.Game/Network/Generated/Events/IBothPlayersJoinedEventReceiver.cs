using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IBothPlayersJoinedEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IBothPlayersJoinedEventReceiver
{
    void OnEvent(IBothPlayersJoinedEvent evnt, NetConnection? cn);
}
