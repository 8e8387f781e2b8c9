using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IFireWallEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IFireWallEventReceiver
{
    void OnEvent(IFireWallEvent evnt, NetConnection? cn);
}
