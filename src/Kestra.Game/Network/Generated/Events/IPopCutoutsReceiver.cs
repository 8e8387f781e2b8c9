using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IPopCutouts"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IPopCutoutsReceiver
{
    void OnEvent(IPopCutouts evnt, NetConnection? cn);
}
