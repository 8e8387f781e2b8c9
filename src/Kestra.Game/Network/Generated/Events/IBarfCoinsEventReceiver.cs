using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IBarfCoinsEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IBarfCoinsEventReceiver
{
    void OnEvent(IBarfCoinsEvent evnt, NetConnection? cn);
}
