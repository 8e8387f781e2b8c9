using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="ITakeBallEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface ITakeBallEventReceiver
{
    void OnEvent(ITakeBallEvent evnt, NetConnection? cn);
}
