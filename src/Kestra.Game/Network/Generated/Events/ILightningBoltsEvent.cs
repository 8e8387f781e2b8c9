using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper calls lightning strikes drawn from the seed.</summary>
public interface ILightningBoltsEvent : INetEvent
{
    ushort GameID { get; set; }
    int Seed { get; set; }
}
