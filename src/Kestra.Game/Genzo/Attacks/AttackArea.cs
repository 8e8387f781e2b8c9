namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// The box the area attacks land in, and the search for spread-out points in it. A search gives up after a bounded
/// number of draws and keeps its last point, so a crowded area can never hold up a frame.
/// </summary>
public readonly struct AttackArea(Vector3 center, Vector3 halfExtents)
{
    /// <summary>Draws per point before a search settles for its last one.</summary>
    public const int MaxAttempts = 32;

    public Vector3 Center { get; } = center;
    public Vector3 HalfExtents { get; } = halfExtents;

    /// <summary>x, then z, uniform over the box; y is the pitch's height plus a little.</summary>
    public Vector3 RandomPoint(GameRandom random, float pitchHeight)
    {
        float x = random.Range(Center.X - HalfExtents.X, Center.X + HalfExtents.X);
        float z = random.Range(Center.Z - HalfExtents.Z, Center.Z + HalfExtents.Z);
        return new Vector3(x, pitchHeight + 0.05f, z);
    }

    /// <summary>Whether a point is closer than <paramref name="spacing"/> to any of the first <paramref name="count"/> taken ones.</summary>
    public static bool IsOverlapping(Vector3 point, ReadOnlySpan<Vector3> taken, float spacing)
    {
        float limit = spacing * spacing;
        foreach (var p in taken)
            if (Vector3.DistanceSquared(p, point) < limit) return true;
        return false;
    }

    /// <summary>
    /// A point at least <paramref name="spacing"/> from every taken one, or after <see cref="MaxAttempts"/> refused
    /// draws the last one drawn.
    /// </summary>
    public Vector3 SpreadPoint(GameRandom random, float pitchHeight, ReadOnlySpan<Vector3> taken, float spacing)
    {
        var point = RandomPoint(random, pitchHeight);
        for (int i = 1; i < MaxAttempts && IsOverlapping(point, taken, spacing); i++) point = RandomPoint(random, pitchHeight);
        return point;
    }
}
