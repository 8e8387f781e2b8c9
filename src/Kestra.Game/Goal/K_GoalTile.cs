using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Goal;

/// <summary>One tile of the grid over the goal mouth; rates a shot's goal chance.</summary>
public class K_GoalTile : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    float goalChance;

    public float GoalChance { get => goalChance; set => goalChance = Mathx.Clamp01(value); }

    /// <summary>
    /// Rates the keeper's record of a shot: when it is to be rated, its shooter's distance to this tile and its force
    /// both count; otherwise, or without a record, the chance is 0.
    /// </summary>
    public void CalculateGoalChance(GoalShotRecord? record)
    {
        if (record is not { } shot)
        {
            Log.Error("There is no shot data.");
            GoalChance = 0;
            return;
        }
        Log.Info(shot.Rated ? "Tile check time! True" : "Tile check time! False");
        if (!shot.Rated) { GoalChance = 0; return; }
        Log.Info("Calculating shot chance...");
        int id = shot.PlayerID;
        var players = _link.Match?.Players;
        var player = players is not null && (uint)id < (uint)players.Length ? players[id] : null;
        if (!player.Exists())
        {
            Log.Error($"A shot was rated for player {id}, who is not in this match.");
            GoalChance = 0;
            return;
        }
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        GoalChance = shot.KickForce / 100 * 0.6f + (50 - d) / 50 * 0.4f;
    }
}
