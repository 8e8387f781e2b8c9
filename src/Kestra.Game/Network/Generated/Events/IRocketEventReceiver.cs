using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IRocketEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IRocketEventReceiver
{
    void OnEvent(IRocketEvent evnt, NetConnection? cn);
}
