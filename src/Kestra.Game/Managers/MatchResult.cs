namespace Kestra.Game.Managers;

/// <summary>How a match ended for the local player; <see cref="None"/> while it has not ended.</summary>
public enum MatchResult
{
    None,
    Win,
    Lose,
    Draw,
}
