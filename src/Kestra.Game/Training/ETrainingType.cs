namespace Kestra.Game.Training;

/// <summary>The four drills, one per stat.</summary>
public enum ETrainingType
{
    Strength = 0,
    Speed = 1,
    Precision = 2,
    Stamina = 3,
}
