using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper shows its face.</summary>
public interface IGenzoMug : INetEvent
{
    ushort GameID { get; set; }
}
