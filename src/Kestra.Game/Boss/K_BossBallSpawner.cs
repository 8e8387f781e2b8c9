using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Boss;

/// <summary>
/// Puts the boss fight's one ball back into play at a random spot of the arena, and charges it once the player
/// holds it. Balls come only in phase 1.
/// </summary>
public sealed class K_BossBallSpawner : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    /// <summary>The wait after a damaging hit, but not on Hard.</summary>
    public const float ExtendedWait = 20;
    public const float FirstDelayAfterFilm = 3, FirstDelayAfterSkip = 10;

    public K_BallRigidbody? BallObject;
    /// <summary>Spawn box around the pitch's centre: x in [-x, x], y in [y, 1.2 y], z in [-z, z].</summary>
    public Vector3 SpawnVector = new(18, 4, 14);
    public Vector2 SpawnTimerRange = new(2, 4);
    public Vector2 BallChargeRange = new(2, 3);
    public ParticleSystem? AppearParticle;

    public bool _active = true;
    public float _delay;
    public bool _extendedDelay;

    Routine? _wait, _charge;

    K_GameManager.GameInstance? Match => _link.Match;

    /// <summary>A spawn wait is under way.</summary>
    public bool Waiting => _wait is not null;

    /// <summary>A held ball is charging.</summary>
    public bool Charging => _charge is not null;

    // Listening from creation: the film keeps the boss hidden, and this with it, until its entrance.
    protected override void OnCreate()
    {
        _link.TakeRole(this);
        if (!_link.IsOfflineBossFight) { Destroy(this); return; }
        var match = Match;
        if (match is null) { Log.Error("The ball spawner has no match."); return; }
        var bus = match.EventManager;
        bus.Listen(KeeperEvents.BossIntroComplete, intro => _delay = intro.BossOnStage ? FirstDelayAfterFilm : FirstDelayAfterSkip);
        bus.Listen(MatchEvents.BossBallDestroyed, () => { if (_active) RestartWait(); });
        bus.Listen(PlayerEvents.BallTaken, _ => StartCharging());
        bus.Listen(MatchEvents.Phase2, () => { _active = false; StopWait(); });
        bus.Listen(MatchEvents.Phase1, () => { _active = true; RestartWait(); });
        // Listeners hear a hit in any order: a spawner already stopped by the phase change stays stopped.
        bus.Listen(BossEvents.BossDamaged, _ => { _extendedDelay = true; if (_active) RestartWait(); });
    }

    K_BallRigidbody? Ball => BallObject.Exists() ? BallObject : BallObject = Match?.Ball;

    protected override void OnFrame()
    {
        if (_delay <= 0) return;
        _delay -= Time.Delta;
        if (_delay <= 0) RestartWait();
    }

    void StopWait()
    {
        StopRoutine(_wait);
        _wait = null;
        StopCharging();
    }

    /// <summary>Drops any earlier wait and starts a new one.</summary>
    public void RestartWait()
    {
        StopWait();
        _wait = StartRoutine(SpawnWait());
    }

    IEnumerator SpawnWait()
    {
        bool extended = _extendedDelay && _link.Game.OfflineDifficulty != AIDifficulty.Hard;
        float wait = extended ? ExtendedWait : GameRandom.Shared.Range(SpawnTimerRange.X, SpawnTimerRange.Y);
        yield return Wait.Seconds(wait);
        // The long mark goes only with a wait that ran out: a wait dropped by the phase change keeps it for the next.
        _extendedDelay = false;
        _wait = null;
        Spawn();
    }

    void Spawn()
    {
        var ball = Ball;
        if (ball is null) { Log.Error("The ball spawner has no ball to place."); return; }
        var random = GameRandom.Shared;
        var centre = Match?.PlayingField is { } field && field.Exists() ? field.Transform.Position : Vector3.Zero;
        var at = centre + new Vector3(
            random.Range(-SpawnVector.X, SpawnVector.X),
            random.Range(SpawnVector.Y, 1.2f * SpawnVector.Y),
            random.Range(-SpawnVector.Z, SpawnVector.Z));
        if (AppearParticle is not null)
        {
            AppearParticle.Transform.Position = at;
            AppearParticle.Play();
        }
        ball.EnableAtPosition(at);
    }

    void StartCharging()
    {
        StopCharging();
        _charge = StartRoutine(Charge(GameRandom.Shared.Range(BallChargeRange.X, BallChargeRange.Y)));
    }

    void StopCharging()
    {
        StopRoutine(_charge);
        _charge = null;
    }

    IEnumerator Charge(float seconds)
    {
        var bus = Match?.EventManager;
        float elapsed = 0;
        while (elapsed < seconds)
        {
            bus?.Send(BossEvents.BossBallChargeProgress, new ChargeProgress(elapsed / seconds));
            yield return null;
            elapsed += Time.Delta;
        }
        _charge = null;
        bus?.Send(BossEvents.BossBallCharge, new BallCharge(true));
    }
}
