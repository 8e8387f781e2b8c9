using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player took the ball from the other.</summary>
public interface IBallStolenEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort NewOwnerID { get; set; }
}
