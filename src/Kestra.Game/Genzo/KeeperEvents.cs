using Kestra.Game.Generic.Events;

namespace Kestra.Game.Genzo;

/// <summary>The events of the match bus whose payloads this folder defines, declared once (see <see cref="MatchEvents"/>).</summary>
public static class KeeperEvents
{
    public static readonly BusEvent<GoalShotRecord> GoalShot = new(GameEvent.GoalShot);
    public static readonly BusEvent<GoalScored> ScoreChanged = new(GameEvent.ScoreChanged);
    public static readonly BusEvent<Spawned<K_Genzo>> GenzoSpawn = new(GameEvent.GenzoSpawn);
    public static readonly BusEvent<GoalScored> GoalSuccess = new(GameEvent.GoalSuccess);
    public static readonly BusEvent<BossIntroEnded> BossIntroComplete = new(GameEvent.BossIntroComplete);
}
