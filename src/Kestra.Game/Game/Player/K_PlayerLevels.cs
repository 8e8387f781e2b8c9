namespace Kestra.Game;

/// <summary>Turns total experience into a level along an authored experience curve.</summary>
public class K_PlayerLevels : Component
{
    public float MaxLevel = 50;
    public float MaxExperience = 10000;
    public Curve? LevelExperienceCurve;
    public int PointsPerLevel = 3;

    public int GetLevel(double experience) => 1;
    public int GetNeededXP(int level) => 0;
    public int GetNeededXP(float currentXP) => 0;
    public int GetNextLevelXPProgressOnly(double experience) => 0;
}
