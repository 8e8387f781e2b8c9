using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IStealBallEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IStealBallEventReceiver
{
    void OnEvent(IStealBallEvent evnt, NetConnection? cn);
}
