using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IShootBallEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IShootBallEventReceiver
{
    void OnEvent(IShootBallEvent evnt, NetConnection? cn);
}
