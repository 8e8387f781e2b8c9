using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IJoinedRoomEvent"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IJoinedRoomEventReceiver
{
    void OnEvent(IJoinedRoomEvent evnt, NetConnection? cn);
}
