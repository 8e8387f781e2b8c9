using Kestra.Game.Generic.Events;

namespace Kestra.Game.Boss;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class BossEvents
{
    public static readonly BusEvent<Spawned<K_GenzoBoss>> BossSpawn = new(GameEvent.BossSpawn);
    public static readonly BusEvent<BallCharge> BossBallCharge = new(GameEvent.BossBallCharge);
    public static readonly BusEvent<BossPartHit> BossDamaged = new(GameEvent.BossDamaged);
    public static readonly BusEvent<BossPartHit> BossNoDamage = new(GameEvent.BossNoDamage);
    public static readonly BusEvent<LaserBurn> BossPlayerDamage = new(GameEvent.BossPlayerDamage);
    public static readonly BusEvent<ChargeProgress> BossBallChargeProgress = new(GameEvent.BossBallChargeProgress);
}
