using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper pops up the cutouts.</summary>
public interface IPopCutouts : INetEvent
{
    ushort GameID { get; set; }
}
