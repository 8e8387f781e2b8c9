/*
 * Gives the events of play on the pitch one typed static field each, so that code names a field
 * instead of a bare GameEvent value. The type argument is the record that travels with the event,
 * and the plain BusEvent fields carry none. The fields are built once, when the class is
 * initialised, and no initialiser reads another, so their order has no meaning.
 */
using Kestra.Game.Ball;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Generic.Events;

/// <summary>The play on the pitch: spawns, the ball changing hands, the players' moves and hits, power-ups.</summary>
public static partial class MatchEvents
{
    /// <summary>
    /// Spawned reads the payload's object back with an "as" cast, so a payload holding anything but
    /// a K_PlayerController arrives as a null Instance, not as an exception.
    /// </summary>
    public static readonly BusEvent<Spawned<K_PlayerController>> PlayerSpawn = new(GameEvent.PlayerSpawn);
    public static readonly BusEvent<Spawned<K_BallRigidbody>> RigidbodyBallSpawn = new(GameEvent.RigidbodyBallSpawn);
    public static readonly BusEvent<PlayerAction> PlayerGainBall = new(GameEvent.PlayerGainBall);
    public static readonly BusEvent<PlayerAction> PlayerLoseBall = new(GameEvent.PlayerLoseBall);
    /// <summary>
    /// The record type is CoinPickup although the event is named for gears; go by the type argument
    /// when reading it.
    /// </summary>
    public static readonly BusEvent<CoinPickup> GearPickup = new(GameEvent.GearPickup);
    public static readonly BusEvent<HitTaken> PlayerHit = new(GameEvent.PlayerHit);
    public static readonly BusEvent<PlayerAction> PlayerSlide = new(GameEvent.PlayerSlide);
    public static readonly BusEvent<PlayerAction> PlayerSlideEnd = new(GameEvent.PlayerSlideEnd);
    public static readonly BusEvent<PlayerAction> PlayerJump = new(GameEvent.PlayerJump);
    public static readonly BusEvent<PlayerAction> PlayerJumpEnd = new(GameEvent.PlayerJumpEnd);
    public static readonly BusEvent BallShootEnd = new(GameEvent.BallShootEnd);
    public static readonly BusEvent BallBounce = new(GameEvent.BallBounce);
    public static readonly BusEvent<PlayerAction> BallTaken = new(GameEvent.BallTaken);
    public static readonly BusEvent<PlayerAction> BallStolen = new(GameEvent.BallStolen);
    public static readonly BusEvent<PowerUpPick> PowerUpPickup = new(GameEvent.PowerUpPickup);
    /// <summary>
    /// Typed as the SceneObject itself, not as one of its components: a payload holding something
    /// else yields a null Instance.
    /// </summary>
    public static readonly BusEvent<Spawned<SceneObject>> PowerUpSpawn = new(GameEvent.PowerUpSpawn);
    public static readonly BusEvent<DeathSphereTaken> DeathSpherePickup = new(GameEvent.DeathSpherePickup);
    public static readonly BusEvent EmptyTouchStart = new(GameEvent.EmptyTouchStart);
    public static readonly BusEvent EmptyTouchEnd = new(GameEvent.EmptyTouchEnd);
    public static readonly BusEvent BallLoose = new(GameEvent.BallLoose);
    public static readonly BusEvent BallUnloose = new(GameEvent.BallUnloose);
    public static readonly BusEvent PowerShotSuccess = new(GameEvent.PowerShotSuccess);
    public static readonly BusEvent PlayerDeath = new(GameEvent.PlayerDeath);
}
