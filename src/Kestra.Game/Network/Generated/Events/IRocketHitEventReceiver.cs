using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IRocketHitEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IRocketHitEventReceiver
{
    void OnEvent(IRocketHitEvent evnt, NetConnection? cn);
}
