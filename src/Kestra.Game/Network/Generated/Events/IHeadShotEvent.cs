using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player heads the ball.</summary>
public interface IHeadShotEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
}
