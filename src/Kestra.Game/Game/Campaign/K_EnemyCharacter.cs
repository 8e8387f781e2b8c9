namespace Kestra.Game;

/// <summary>One AI opponent character: names, stat blocks per difficulty and outfit.</summary>
public class K_EnemyCharacter
{
    public int Id { get; set; }
    public string Name = "";
}
