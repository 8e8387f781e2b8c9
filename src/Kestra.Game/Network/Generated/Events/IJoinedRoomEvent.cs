using Kestra.Net;

namespace Kestra.Game;

/// <summary>Tells a client the match it joined, its slot, the backdrop and its own connection id.</summary>
public interface IJoinedRoomEvent : INetEvent
{
    ushort SkylineIndex { get; set; }
    ushort GameID { get; set; }
    bool FirstPlayer { get; set; }
    int ConnectionID { get; set; }
}
