using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IAnnouncePartnerEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IAnnouncePartnerEventReceiver
{
    void OnEvent(IAnnouncePartnerEvent evnt, NetConnection? cn);
}
