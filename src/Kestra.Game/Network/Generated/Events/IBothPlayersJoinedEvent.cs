using Kestra.Net;

namespace Kestra.Game;

/// <summary>Both players of a match have built their pitch.</summary>
public interface IBothPlayersJoinedEvent : INetEvent
{
    ushort GameID { get; set; }
}
