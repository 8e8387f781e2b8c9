namespace Kestra.Game.PowerUps;

/// <summary>The coin power-up: a burst of coins on the pitch for whoever gets there first.</summary>
public sealed class K_CoinPowerUp : K_PowerUp
{
    const float BurstHeight = 2;

    public K_CoinPool? CoinPool;
    public Template? PickupPrefab;

    /// <summary>How many coins the last burst threw.</summary>
    public int LastBurst { get; private set; }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        // The pool is looked for again, as a new power-up would.
        CoinPool = null;
        LastBurst = 0;
    }

    public override void ApplyEffect()
    {
        var match = Match;
        BarfCoins(match?.NextBurstSeed() ?? CoinSpillSeed.FromTime(_link.MatchTime));
        base.ApplyEffect();
    }

    /// <summary>10 to 14 coins thrown from above the power-up; the same seed throws the same coins on every peer.</summary>
    public void BarfCoins(int seed)
    {
        if (_link.IsServerRunning) return;
        if (!CoinPool.Exists()) CoinPool = SceneObject.FindWithTag("CoinPool")?.GetComponent<K_CoinPool>();
        var random = GameRandom.Shared;
        random.InitState(seed);
        int count = random.Range(10, 15);
        if (!CoinPool.Exists()) Log.Warning("A coin power-up found no coin pool on the pitch.");
        LastBurst = CoinThrow.Spill(CoinPool.Exists() ? CoinPool : null, random, count, Transform.Position + new Vector3(0, BurstHeight, 0));
    }
}
