using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="ICutoutDestroyed"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface ICutoutDestroyedReceiver
{
    void OnEvent(ICutoutDestroyed evnt, NetConnection? cn);
}
