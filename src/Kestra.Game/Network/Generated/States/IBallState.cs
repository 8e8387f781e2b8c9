namespace Kestra.Game;

/// <summary>The match ball's replicated state.</summary>
public interface IBallState
{
    ushort GameID { get; set; }

    /// <summary>Run when <see cref="GameID"/> changes.</summary>
    Action? GameIDChanged { get; set; }

    /// <summary>Where the ball is on the server.</summary>
    Vector3 ServerPosition { get; set; }
}
