namespace Kestra.Game.Player;

/// <summary>Stat points of an enemy for one difficulty.</summary>
public sealed class DifficultySetting
{
    public int Strength, Speed, Precision, Stamina;
}
