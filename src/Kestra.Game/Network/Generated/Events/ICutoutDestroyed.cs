using Kestra.Net;

namespace Kestra.Game;

/// <summary>A cutout of the arena was knocked down.</summary>
public interface ICutoutDestroyed : INetEvent
{
    ushort CutoutID { get; set; }
    ushort GameID { get; set; }
}
