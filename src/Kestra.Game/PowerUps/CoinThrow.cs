using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>Throws seeded coins out of a point: the spill of a hit player and the coin power-up's burst.</summary>
public static class CoinThrow
{
    public const int MaxCoins = 16;

    /// <summary>
    /// Throws <paramref name="count"/> coins from <paramref name="from"/>, each with a yaw and a throw drawn in that
    /// order. All draws come first, so a pool that grows on the way (and draws for its new coins) never changes
    /// the throws. Returns how many coins the pool gave.
    /// </summary>
    public static int Spill(ICoinPool? pool, GameRandom random, int count, Vector3 from)
    {
        count = Math.Clamp(count, 0, MaxCoins);
        Span<float> draws = stackalloc float[4 * MaxCoins];
        for (int i = 0; i < count; i++)
        {
            draws[4 * i] = random.Range(0f, 360f);
            draws[4 * i + 1] = random.Range(-0.3f, 0.3f);
            draws[4 * i + 2] = random.Range(1.5f, 2.5f);
            draws[4 * i + 3] = random.Range(-0.3f, 0.3f);
        }
        if (pool is null) return 0;
        int placed = 0;
        for (int i = 0; i < count; i++)
        {
            if (pool.GetCoin() is not { } coin) continue;
            coin.Transform.SetPositionAndRotation(from, Rotations.Euler(0, draws[4 * i], 0));
            coin.GetComponent<Rigidbody>()?.AddForce(new Vector3(30 * draws[4 * i + 1], draws[4 * i + 2], 30 * draws[4 * i + 3]), ForceMode.VelocityChange);
            placed++;
        }
        return placed;
    }
}
