using Kestra.Net;

namespace Kestra.Game;

/// <summary>The first player's answer to a poke.</summary>
public interface IPokeBack : INetEvent
{
    ushort GameID { get; set; }
}
