using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper launches a rocket of the arena at a player.</summary>
public interface IRocketEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort TargetPlayerID { get; set; }
    ushort RocketID { get; set; }
}
