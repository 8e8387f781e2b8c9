namespace Kestra.Game.Network.States;

/// <summary>A replicated state that belongs to one match.</summary>
public interface IMatchState
{
    ushort GameID { get; set; }

    /// <summary>Run when <see cref="GameID"/> changes.</summary>
    Action? GameIDChanged { get; set; }
}
