using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player was hit by an attack.</summary>
public interface IAttackHitEvent : INetEvent
{
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
}
