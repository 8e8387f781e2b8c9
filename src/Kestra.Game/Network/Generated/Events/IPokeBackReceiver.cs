using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IPokeBack"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IPokeBackReceiver
{
    void OnEvent(IPokeBack evnt, NetConnection? cn);
}
