using Kestra.Net;

namespace Kestra.Game;

/// <summary>Asks the waiting first player whether it is still there.</summary>
public interface IPoke : INetEvent
{
    ushort GameID { get; set; }
}
