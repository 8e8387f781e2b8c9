namespace Kestra.Game.Genzo;

/// <summary>
/// The keeper's odds of letting a shot in: a goal one time in n, n growing with the keeper's closeness to the tile
/// and shrinking with the tile's chance and the time since the last goal. Inside the dead zone there is no roll.
/// </summary>
public readonly record struct GoalOdds(float DeadZone, float BaseDistance, float DistanceModifierMultiplier, float BaseGoalChancePercentage, float GoalChancePerSecond)
{
    /// <summary>The local player's first game scores one time in three, whatever the formula says.</summary>
    public const int FirstGameOneIn = 3;

    /// <summary>The time term stops growing at this many percent.</summary>
    const float MaxTimePercent = 30;

    public bool IsSaveWithoutRoll(float keeperDistance) => keeperDistance <= DeadZone;

    /// <summary>Near keepers (closer than <see cref="BaseDistance"/>) count more, by the multiplier.</summary>
    public float DistanceFactor(float keeperDistance)
    {
        float b = BaseDistance / keeperDistance;
        if (b < 1) b *= DistanceModifierMultiplier;
        return b;
    }

    public static float TileFactor(float tileChance) => 1.5f * tileChance;

    public float TimeFactor(float sinceGoal) => (BaseGoalChancePercentage + MathF.Min(sinceGoal * GoalChancePerSecond, MaxTimePercent)) / 100;

    /// <summary>The n of "one time in n"; 0 is no chance at all, a sure save.</summary>
    public int OneIn(float tileChance, float keeperDistance, float sinceGoal)
        => OneIn(TileFactor(tileChance) * DistanceFactor(keeperDistance) * TimeFactor(sinceGoal));

    /// <summary>1 / p rounded (halves to even); 0 when p gives no finite whole number of tries.</summary>
    public static int OneIn(float p)
    {
        double x = 1.0 / p;
        if (!(p > 0) || !double.IsFinite(x) || x > int.MaxValue) return 0;
        return (int)Math.Round(x, MidpointRounding.ToEven);
    }
}
