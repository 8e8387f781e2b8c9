using Kestra.Net;

namespace Kestra.Game;

/// <summary>A player shows a decal, passed on by the server.</summary>
public interface IConfirmDecalEvent : INetEvent
{
    string DecalName { get; set; }
    ushort GameID { get; set; }
    ushort PlayerID { get; set; }
}
