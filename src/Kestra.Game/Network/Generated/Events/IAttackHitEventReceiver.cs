using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IAttackHitEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IAttackHitEventReceiver
{
    void OnEvent(IAttackHitEvent evnt, NetConnection? cn);
}
