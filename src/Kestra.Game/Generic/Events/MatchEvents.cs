using Kestra.Game.Ball;
using Kestra.Game.Genzo;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Generic.Events;

/// <summary>
/// Every event of the match bus with the payload it carries, declared once. The declarations are grouped by
/// area in the parts of this class; a test checks that each <see cref="GameEvent"/> is declared exactly once.
/// </summary>
public static partial class MatchEvents
{
    public static readonly BusEvent<ShotRecord> PlayerFlick = new(GameEvent.PlayerFlick);
    public static readonly BusEvent<ShotRecord> BallShotStart = new(GameEvent.BallShotStart);
    public static readonly BusEvent<ShotRecord> BossShotStart = new(GameEvent.BossShotStart);
    public static readonly BusEvent<ShotTaken> BallShoot = new(GameEvent.BallShoot);
    public static readonly BusEvent<GoalShotRecord> GoalShot = new(GameEvent.GoalShot);
    public static readonly BusEvent<CoinSpill> GearBarf = new(GameEvent.GearBarf);
}
