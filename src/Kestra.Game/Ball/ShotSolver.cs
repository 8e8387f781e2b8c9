namespace Kestra.Game.Ball;

/// <summary>The shot's numbers: how hard a flick kicks, how long the ball flies, and the launch that gets it there.</summary>
public static class ShotSolver
{
    public const float MinFlightTime = 0.1f, MaxFlightTime = 6f;

    /// <summary>A full aim kicks three times as hard as the slowest flick.</summary>
    public static float Strength(float aimPercent, float playerStrength) => (2 * aimPercent + 1) * playerStrength;

    /// <summary>A power shot is kicked at twice its distance or more.</summary>
    public static bool IsPowerful(float strength, float distance) => strength >= 2 * distance;

    /// <summary>
    /// Seconds a shot of the given strength takes over a distance: distance / (strength × 0.3 × multiplier), kept
    /// within <see cref="MinFlightTime"/>..<see cref="MaxFlightTime"/>; no strength or multiplier gives the longest.
    /// </summary>
    public static float FlightTime(float distance, float strength, float speedMultiplier)
    {
        float speed = strength * 0.3f * speedMultiplier;
        if (!(speed > 0) || !float.IsFinite(speed) || !float.IsFinite(distance)) return MaxFlightTime;
        return Math.Clamp(distance / speed, MinFlightTime, MaxFlightTime);
    }

    /// <summary>The launch velocity that carries a ball from origin to target in the given time under gravity.</summary>
    public static Vector3 LaunchVelocity(Vector3 origin, Vector3 target, float timeToTarget, float gravity)
    {
        float t = Math.Clamp(float.IsFinite(timeToTarget) ? timeToTarget : MaxFlightTime, MinFlightTime, MaxFlightTime);
        float dx = target.X - origin.X, dz = target.Z - origin.Z;
        float h = MathF.Sqrt(dx * dx + dz * dz);
        var dir = h > 0.00001f ? new Vector2(dx / h, dz / h) : Vector2.Zero;
        float speed = h / t;
        float vy = (target.Y - origin.Y) / t + 0.5f * gravity * t;
        return new Vector3(dir.X * speed, vy, dir.Y * speed);
    }
}
