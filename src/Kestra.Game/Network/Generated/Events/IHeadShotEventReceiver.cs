using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IHeadShotEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IHeadShotEventReceiver
{
    void OnEvent(IHeadShotEvent evnt, NetConnection? cn);
}
