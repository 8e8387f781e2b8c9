using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player picks up the ball, dropped at an offset from its holder.</summary>
public interface ITakeBallEvent : INetEvent
{
    ushort PlayerID { get; set; }
    ushort GameID { get; set; }
    Vector2 DropOffset { get; set; }
}
