/*
 * Ties the keeper, goal and boss ids of GameEvent to the payload each one carries, so a sender and
 * a listener that use the same field agree on the type at compile time. EventManager files
 * listeners by the id alone. The fields hold no listeners, so the same set serves the bus of any
 * match.
 */
using Kestra.Game.Boss;
using Kestra.Game.Genzo;

namespace Kestra.Game.Generic.Events;

// The keeper, the goal and the boss fight.
public static partial class MatchEvents
{
    /// <summary>
    /// The id has to match the field name: a copied line that keeps its old id still compiles, and
    /// the listeners of both events would then share one list and hear each other's sends.
    /// </summary>
    public static readonly BusEvent<Spawned<K_Genzo>> GenzoSpawn = new(GameEvent.GenzoSpawn);
    /// <summary>
    /// Uses the same payload type as ScoreChanged but its own id, so a listener of one does not
    /// hear the other.
    /// </summary>
    public static readonly BusEvent<GoalScored> GoalSuccess = new(GameEvent.GoalSuccess);
    public static readonly BusEvent GoalBlock = new(GameEvent.GoalBlock);
    public static readonly BusEvent GoalMiss = new(GameEvent.GoalMiss);
    public static readonly BusEvent GoalTouchStart = new(GameEvent.GoalTouchStart);
    public static readonly BusEvent GoalTouchEnd = new(GameEvent.GoalTouchEnd);
    public static readonly BusEvent GoalTouchExceedTime = new(GameEvent.GoalTouchExceedTime);
    public static readonly BusEvent BallReachedGenzoRange = new(GameEvent.BallReachedGenzoRange);
    public static readonly BusEvent GenzoSaveAnimationComplete = new(GameEvent.GenzoSaveAnimationComplete);
    public static readonly BusEvent GenzoShoot = new(GameEvent.GenzoShoot);
    public static readonly BusEvent RocketStart = new(GameEvent.RocketStart);
    public static readonly BusEvent<Spawned<K_GenzoBoss>> BossSpawn = new(GameEvent.BossSpawn);
    public static readonly BusEvent<BossIntroEnded> BossIntroComplete = new(GameEvent.BossIntroComplete);
    public static readonly BusEvent BossIntroSkipped = new(GameEvent.BossIntroSkipped);
    public static readonly BusEvent BossAttackFinished = new(GameEvent.BossAttackFinished);
    public static readonly BusEvent BossStart = new(GameEvent.BossStart);
    public static readonly BusEvent BossBallDestroyed = new(GameEvent.BossBallDestroyed);
    public static readonly BusEvent<BallCharge> BossBallCharge = new(GameEvent.BossBallCharge);
    /// <summary>
    /// BossDamaged and BossNoDamage share a payload type, so one handler fits both and the compiler
    /// will not notice if the two are swapped.
    /// </summary>
    public static readonly BusEvent<BossPartHit> BossDamaged = new(GameEvent.BossDamaged);
    public static readonly BusEvent<BossPartHit> BossNoDamage = new(GameEvent.BossNoDamage);
    public static readonly BusEvent<LaserBurn> BossPlayerDamage = new(GameEvent.BossPlayerDamage);
    public static readonly BusEvent Phase2 = new(GameEvent.Phase2);
    public static readonly BusEvent BomblingBoom = new(GameEvent.BomblingBoom);
    public static readonly BusEvent Phase1 = new(GameEvent.Phase1);
    public static readonly BusEvent<ChargeProgress> BossBallChargeProgress = new(GameEvent.BossBallChargeProgress);
    public static readonly BusEvent BossDefeated = new(GameEvent.BossDefeated);
}
