using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IConfirmHitEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IConfirmHitEventReceiver
{
    void OnEvent(IConfirmHitEvent evnt, NetConnection? cn);
}
