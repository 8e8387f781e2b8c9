using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="ILandminesEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface ILandminesEventReceiver
{
    void OnEvent(ILandminesEvent evnt, NetConnection? cn);
}
