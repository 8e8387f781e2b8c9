namespace Kestra.Game.Player;

/// <summary>The on-screen stick that steers the local player: each axis of its offset in [−1, 1].</summary>
public interface IMoveStick
{
    Vector3 Position { get; }
}
