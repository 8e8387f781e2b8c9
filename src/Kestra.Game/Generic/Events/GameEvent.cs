/*
 * Names the events of the bus, each numbered by its place in the list. EventManager keys its
 * listener lists by these values, and MatchEvents ties them to the payloads they carry.
 */
namespace Kestra.Game.Generic.Events;

/// <summary>The events of a match's bus. The numbers follow the order and must never change.</summary>
public enum GameEvent
{
    /// <summary>
    /// Counting starts at LevelStart = 0, so LevelEnd is 1; a name put between them would make
    /// LevelEnd 2 and shift all that follow. A new event therefore goes after ChallengeFailed.
    /// </summary>
    LevelStart, LevelEnd, TimeStart, TimeUp, ScoreChanged, PlayerSpawn, RigidbodyBallSpawn, GenzoSpawn, LevelLoaded,
    FadeOutStarted, FadeOutComplete, QuitGameRequest, PlayerGainBall, PlayerLoseBall, GearPickup, GearBarf, DecalPop,
    NetworkConnectStart, JoinedLobby, NetworkJoinError, MatchTimeOut, PlayerFlick, PlayerHit, PlayerSlide,
    PlayerSlideEnd, PlayerJump, PlayerJumpEnd, BallShotStart, BallShoot, BallShootEnd, BallBounce, BallTaken,
    BallStolen, PowerUpPickup, GoalShot, GoalSuccess, GoalBlock, GoalMiss, GoalTouchStart, GoalTouchEnd,
    GoalTouchExceedTime, PowerUpSpawn, DeathSpherePickup, EmptyTouchStart, EmptyTouchEnd, BallReachedGenzoRange,
    GenzoSaveAnimationComplete, PurchaseConfirmation, PurchaseConfirmed, CustomizationOptionChanged, LootWon,
    CoinsWon, LoadingProgress, LevelLoadingComplete, BallLoose, BallUnloose, GenzoShoot, RocketStart, ShakeDevice,
    PowerShotSuccess, TrainingTap, TrainingStart, TrainingEnd, AutoVictory, TrainingFlick, TrainingReset,
    SaveStateLoaded, StatIncrement, CoinsUpdated, CampaignSaveLoaded, EnemyDefeatDone, BossSpawn, BossIntroComplete,
    BossIntroSkipped, BossAttackFinished, BossStart, BossShotStart, BossBallDestroyed, BossBallCharge, BossDamaged,
    /// <summary>
    /// Phase2 is listed before Phase1, so comparing their numbers does not give the phase order.
    /// </summary>
    BossNoDamage, BossPlayerDamage, Phase2, BomblingBoom, Phase1, BossBallChargeProgress, PlayerDeath, BossDefeated,
    ChallengeFailed,
}
