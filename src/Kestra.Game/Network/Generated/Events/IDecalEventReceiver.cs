using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IDecalEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IDecalEventReceiver
{
    void OnEvent(IDecalEvent evnt, NetConnection? cn);
}
