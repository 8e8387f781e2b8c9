using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IPoke"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IPokeReceiver
{
    void OnEvent(IPoke evnt, NetConnection? cn);
}
