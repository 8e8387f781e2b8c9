namespace Kestra.Game.Network.States;

/// <summary>The match ball's replicated state.</summary>
public interface IBallState : IMatchState
{
    /// <summary>Where the ball is on the server.</summary>
    Vector3 ServerPosition { get; set; }
}
