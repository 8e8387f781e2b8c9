namespace Kestra.Game.Player;

/// <summary>
/// Turns total experience into a level along an authored experience curve: step(L), the experience from level
/// L − 1 to L, is the curve at L / <see cref="MaxLevel"/> (held at the top) times <see cref="MaxExperience"/>.
/// </summary>
public class K_PlayerLevels : Component
{
    public float MaxLevel = 50;
    public float MaxExperience = 10000;
    public Curve? LevelExperienceCurve;
    public int PointsPerLevel = 3;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes = true;

    float Step(float level) => (LevelExperienceCurve?.Evaluate(Mathx.Clamp01(level / MaxLevel)) ?? 0) * MaxExperience;

    public int GetLevel(double experience) => Climb(experience, out _);

    /// <summary>The level reached and the experience left over inside it.</summary>
    int Climb(double experience, out double left)
    {
        int level = 1;
        left = experience;
        while (left > 0)
        {
            double step = Step(level + 1);
            // A curve at 0 or below would never let the loop end: such a level cannot be reached.
            if (!(step > 0) || left < step) break;
            if (level + 1 >= MaxLevel)
            {
                // Above the top the step no longer changes: count the rest at once.
                double more = Math.Floor(left / step);
                left -= more * step;
                return (int)Math.Min(level + more, int.MaxValue);
            }
            left -= step;
            level++;
        }
        return level;
    }

    public int GetNeededXP(int level) => level > MaxLevel ? 0 : Mathx.RoundToInt(Step(level));

    public int GetNeededXP(float currentXP) => GetNeededXP(GetLevel(currentXP) + 1);

    /// <summary>The experience gained inside the current level, from what it took to reach it.</summary>
    public int GetNextLevelXPProgressOnly(double experience)
    {
        int level = Climb(experience, out double left);
        if (level == MaxLevel) return 0;
        return Math.Max((int)Math.Round(left, MidpointRounding.ToEven), 0);
    }
}
