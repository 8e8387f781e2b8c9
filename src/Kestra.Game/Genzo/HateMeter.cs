namespace Kestra.Game.Genzo;

/// <summary>
/// The keeper's hate meter, 0..200 around a rest of 100: player 1's possession and goals raise it, player 0's lower
/// it, and with nobody on the ball it drifts back to rest.
/// </summary>
public static class HateMeter
{
    public const float Min = 0, Max = 200, Rest = 100;

    public static float Clamp(float value) => Math.Clamp(value, Min, Max);

    /// <summary>One frame's change of <paramref name="step"/>; <paramref name="holder"/> null: nobody has the ball.</summary>
    public static float Step(float value, int? holder, float step) => holder switch
    {
        1 => Clamp(value + step),
        0 => Clamp(value - step),
        null when value < Rest => Clamp(value + step),
        null when value > Rest => Clamp(value - step),
        _ => value,
    };

    /// <summary>After a goal by <paramref name="scorer"/>.</summary>
    public static float AfterGoal(float value, int scorer, float perGoal) => scorer switch
    {
        1 => Clamp(value + perGoal),
        0 => Clamp(value - perGoal),
        _ => value,
    };
}
