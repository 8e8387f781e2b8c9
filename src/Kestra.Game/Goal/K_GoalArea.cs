using Kestra.Game.Generic;

namespace Kestra.Game.Goal;

/// <summary>The aim points of the goal mouth; turns a flick angle into one of them.</summary>
public class K_GoalArea : Component
{
    public Transform? Point0, Point30, Point60, Point90, Point120, Point150, Point180, PointCenter;

    /// <summary>Never filled: always the empty box.</summary>
    public Bounds CombinedBounds => default;

    /// <summary>
    /// The aim point of a flick angle in degrees: rounded to the nearest 30 (halves to even); every downward flick
    /// (210..330) aims at the centre. Angles more than one turn out give the zero vector.
    /// </summary>
    public Vector3 GetPositionAtAngle(float angle)
    {
        float a = MathUtil.RoundToNearest(WrapOnce(angle), 30);
        a = WrapOnce(a);
        if (a is >= 210 and <= 330) return At(PointCenter);
        return a switch
        {
            0 => At(Point0),
            30 => At(Point30),
            60 => At(Point60),
            90 => At(Point90),
            120 => At(Point120),
            150 => At(Point150),
            180 => At(Point180),
            _ => Vector3.Zero,
        };
    }

    public Vector3 GetRandomPosition() => GetPositionAtAngle(GameRandom.Shared.Range(0f, 180f));

    static float WrapOnce(float a) => a < 0 ? a + 360 : a >= 360 ? a - 360 : a;

    static Vector3 At(Transform? point) => point?.Position ?? Vector3.Zero;
}
