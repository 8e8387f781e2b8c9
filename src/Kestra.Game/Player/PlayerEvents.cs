/*
 * Pairs each player event's bus key with the payload type it carries, so that a sender and a
 * listener using the same field agree on how the event data is written and read.
 */
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Player;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class PlayerEvents
{
    public static readonly BusEvent<Spawned<K_PlayerController>> PlayerSpawn = new(GameEvent.PlayerSpawn);
    /// <summary>
    /// The payload is only a slot, read back as ShotRecord.NoPlayer when the data holds no number,
    /// so check it before indexing players.
    /// </summary>
    public static readonly BusEvent<PlayerAction> PlayerGainBall = new(GameEvent.PlayerGainBall);
    public static readonly BusEvent<PlayerAction> PlayerLoseBall = new(GameEvent.PlayerLoseBall);
    public static readonly BusEvent<HitTaken> PlayerHit = new(GameEvent.PlayerHit);
    public static readonly BusEvent<PlayerAction> PlayerSlide = new(GameEvent.PlayerSlide);
    public static readonly BusEvent<PlayerAction> PlayerSlideEnd = new(GameEvent.PlayerSlideEnd);
    public static readonly BusEvent<PlayerAction> PlayerJump = new(GameEvent.PlayerJump);
    public static readonly BusEvent<PlayerAction> PlayerJumpEnd = new(GameEvent.PlayerJumpEnd);
    public static readonly BusEvent<PlayerAction> BallTaken = new(GameEvent.BallTaken);
    /// <summary>
    /// Names the player who won the ball, not the one who lost it.
    /// </summary>
    public static readonly BusEvent<PlayerAction> BallStolen = new(GameEvent.BallStolen);
}
