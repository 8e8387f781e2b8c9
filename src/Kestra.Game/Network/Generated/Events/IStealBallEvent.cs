using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player tries to steal the ball.</summary>
public interface IStealBallEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
    bool IgnoreDistance { get; set; }
}
