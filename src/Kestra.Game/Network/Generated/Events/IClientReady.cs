using Kestra.Net;

namespace Kestra.Game;

/// <summary>A client has built its pitch.</summary>
public interface IClientReady : INetEvent
{
    ushort GameID { get; set; }
}
