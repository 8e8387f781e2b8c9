namespace Kestra.Game.GUI;

/// <summary>The achievements a match's end can earn; the game services know each by its id.</summary>
[Flags]
public enum MatchAchievements
{
    None = 0,
    Hoarder = 1,
    Winner = 2,
    Domination = 4,
    Annihilation = 8,
    PlayingWithYourself = 16,
}
