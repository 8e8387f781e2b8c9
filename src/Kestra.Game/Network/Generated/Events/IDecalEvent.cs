using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player showed a decal.</summary>
public interface IDecalEvent : INetEvent
{
    string DecalName { get; set; }
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
}
