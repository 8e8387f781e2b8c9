using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IGenzoShootBall"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IGenzoShootBallReceiver
{
    void OnEvent(IGenzoShootBall evnt, NetConnection? cn);
}
