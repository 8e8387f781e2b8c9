using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper starts the fire wall from one side, its holes drawn from the seed.</summary>
public interface IFireWallEvent : INetEvent
{
    ushort GameID { get; set; }
    bool IsLeft { get; set; }
    int Seed { get; set; }
}
