using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IConfirmDecalEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IConfirmDecalEventReceiver
{
    void OnEvent(IConfirmDecalEvent evnt, NetConnection? cn);
}
