using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player picked up a power-up.</summary>
public interface IPowerUpPickedUp : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
    string PowerupText { get; set; }
}
