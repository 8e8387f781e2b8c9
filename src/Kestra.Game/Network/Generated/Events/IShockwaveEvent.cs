using Kestra.Net;

namespace Kestra.Game;

/// <summary>A cannon of the arena fires a shockwave at a player.</summary>
public interface IShockwaveEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort TargetPlayerID { get; set; }
    ushort GunID { get; set; }
}
