using Kestra.Net;

namespace Kestra.Game;

/// <summary>The server confirms a hit: the player drops the ball.</summary>
public interface IConfirmHitEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
}
