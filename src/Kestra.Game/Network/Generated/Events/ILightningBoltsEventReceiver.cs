using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="ILightningBoltsEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface ILightningBoltsEventReceiver
{
    void OnEvent(ILightningBoltsEvent evnt, NetConnection? cn);
}
