using Kestra.Net;

namespace Kestra.Game;

/// <summary>A rocket hit a player.</summary>
public interface IRocketHitEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
    ushort RocketID { get; set; }
}
