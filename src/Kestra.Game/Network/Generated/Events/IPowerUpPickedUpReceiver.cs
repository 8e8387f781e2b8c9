using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IPowerUpPickedUp"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IPowerUpPickedUpReceiver
{
    void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn);
}
