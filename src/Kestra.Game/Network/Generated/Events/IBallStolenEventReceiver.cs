using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IBallStolenEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IBallStolenEventReceiver
{
    void OnEvent(IBallStolenEvent evnt, NetConnection? cn);
}
