using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player flicked a shot: the flick angle in degrees and the aim percent.</summary>
public interface IShootBallEvent : INetEvent
{
    float Angle { get; set; }
    float Percent { get; set; }
    ushort PlayerID { get; set; }
    ushort GameID { get; set; }
}
