using System.Collections;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>
/// The pitch's idle coins, filled in the background once the match scene runs and grown when it runs dry.
/// Coins are shown only where the match is presented: an online server has no pool.
/// </summary>
public sealed class K_CoinPool : Component, ICoinPool
{
    public int InitialAmount = 50;
    public int IncrementStepSize = 10;
    public float StartDelay;
    public Template? CoinPrefab;
    /// <summary>Pick-up sparkles made with the coins, so that the pick-ups of a busy second (a spill gathered up) build none.</summary>
    public int SparkleReserve = 12;

    Stack<K_CogWheelPickup> _idle = null!;
    bool _missingTemplateLogged;

    /// <summary>Coins waiting in the pool.</summary>
    public int IdleCount => _idle?.Count ?? 0;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Destroy(SceneObject); return; }
        _idle = new Stack<K_CogWheelPickup>(Math.Max(InitialAmount, 0));
    }

    protected override void OnStart()
    {
        if (_idle is not null) StartRoutine(Fill());
    }

    IEnumerator Fill()
    {
        yield return Wait.Seconds(StartDelay);
        for (int i = 0; i < InitialAmount; i++)
        {
            if (MakeCoin() is { } coin) _idle.Push(coin);
            yield return null;
        }
        if (_idle.Count > 0 && _idle.Peek().PickupParticle is { } sparkle) TemplatePool.Prewarm(sparkle, SparkleReserve);
    }

    /// <summary>A coin out of the pool, shown; the pool first grows by <see cref="IncrementStepSize"/> when empty.</summary>
    public K_CogWheelPickup? GetCoin()
    {
        if (_idle is null) return null;
        if (_idle.Count == 0)
        {
            int step = Math.Max(IncrementStepSize, 1);
            for (int i = 0; i < step; i++)
                if (MakeCoin() is { } made) _idle.Push(made);
            if (_idle.Count == 0) return null;
        }
        var coin = _idle.Pop();
        coin.Enable();
        return coin;
    }

    SceneObject? ICoinPool.GetCoin() => GetCoin()?.SceneObject;

    /// <summary>Hides a coin and keeps it for later.</summary>
    public void ReturnCoin(K_CogWheelPickup coin)
    {
        if (!coin.Exists() || _idle is null) return;
        coin.Disable();
        _idle.Push(coin);
    }

    K_CogWheelPickup? MakeCoin()
    {
        if (CoinPrefab is null)
        {
            if (!_missingTemplateLogged) Log.Error("The coin pool has no coin template.");
            _missingTemplateLogged = true;
            return null;
        }
        var made = Instantiate(CoinPrefab, Transform.Position, Quaternion.Identity, Transform);
        var coin = made.GetComponent<K_CogWheelPickup>();
        if (coin is null)
        {
            Log.Error($"The coin template '{CoinPrefab.Name}' has no coin.");
            Destroy(made);
            return null;
        }
        coin.CoinPool = this;
        coin.Disable();
        return coin;
    }
}
