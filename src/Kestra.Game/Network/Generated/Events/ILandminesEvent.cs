using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper plants landmines drawn from the seed.</summary>
public interface ILandminesEvent : INetEvent
{
    ushort GameID { get; set; }
    int Seed { get; set; }
}
