using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IGenzoMug"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IGenzoMugReceiver
{
    void OnEvent(IGenzoMug evnt, NetConnection? cn);
}
