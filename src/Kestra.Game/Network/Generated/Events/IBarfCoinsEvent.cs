using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player spills coins; every peer draws the spill from the seed.</summary>
public interface IBarfCoinsEvent : INetEvent
{
    ushort GameID { get; set; }
    int Seed { get; set; }
    ushort PlayerID { get; set; }
}
