using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IClientReady"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IClientReadyReceiver
{
    void OnEvent(IClientReady evnt, NetConnection? cn);
}
