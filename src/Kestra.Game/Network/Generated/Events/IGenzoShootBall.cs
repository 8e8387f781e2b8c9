using Kestra.Net;

namespace Kestra.Game;

/// <summary>The keeper throws the ball out to a point of the pitch plane (x, z).</summary>
public interface IGenzoShootBall : INetEvent
{
    Vector2 Position { get; set; }
    ushort GameID { get; set; }
}
