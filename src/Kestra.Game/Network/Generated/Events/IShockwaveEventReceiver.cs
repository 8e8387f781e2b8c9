using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IShockwaveEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IShockwaveEventReceiver
{
    void OnEvent(IShockwaveEvent evnt, NetConnection? cn);
}
