/*
 * Checks whether a flick ends as a save or a goal by running CalculateShotData on a full
 * PitchScene. Decide places shooter and keeper around the corner tile, scripts the two aim draws
 * and the roll, and gathers the outcome from BlockFailed, the log and the script's remainder. The
 * cases follow the order of the rules: keeper trigger and dead zone, the first game's fixed odds,
 * then the formula. Two cases call CalculateShotData directly, to see the GoalShot event and a
 * shot that meets no tile.
 */
using System.Globalization;
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo;

/// <summary>
/// The save-or-goal decision at the flick, on the real goal: a shot at angle 0 meets the bottom corner tile. The
/// aim offset is scripted to zero, so only the keeper's roll is left to chance.
/// </summary>
public class DecisionTests
{
    /// <summary>
    /// Goal is the keeper's BlockFailed. N is null when no odds were logged, which differs from a
    /// logged 0, and Rolled tells whether the scripted roll was used up.
    /// </summary>
    sealed record Decision(bool Goal, int? N, bool Rolled);

    static K_GoalTile CornerTile(PitchScene s) => s.Pitch.Transform.FindDeep("GoalTile03")!.SceneObject.GetComponent<K_GoalTile>()!;

    /// <summary>Player 0 (and the shooter) 10 from the tile, the keeper at an offset from it; the shot has no force.</summary>
    static Decision Decide(PitchScene s, Vector3 keeperFromTile, int shooter = 0, float roll = 0.5f, float playerDistance = 10)
    {
        var tile = CornerTile(s).Transform.Position;
        // Player 0 is placed as well when player 1 shoots, so both stand at the same distance from
        // the tile.
        s.Players[0].Transform.Position = tile - new Vector3(0, 0, playerDistance);
        s.Players[shooter].Transform.Position = tile - new Vector3(0, 0, playerDistance);
        // A shot without force: the tile rates the shooter's distance alone.
        s.Players[shooter].KickStrength = 0;
        s.Genzo.Body.Position = tile + keeperFromTile;
        while (s.Random.ScriptedLeft > 0) _ = s.Random.Value;
        // The values left from an earlier call were drained above, or this call would read them
        // first. Two draws of 0.5 give no aim offset and the third is the roll, which stays in the
        // script if no roll is made.
        s.Random.Script(0.5f, 0.5f, roll);
        int logged = s.World.Log.Entries.Count;
        s.Genzo.CalculateShotData(shooter, 0, 1);
        // Looks only at entries written by this call. Without a match the default entry has a null
        // Text, and N becomes null.
        var line = s.World.Log.Entries.Skip(logged).LastOrDefault(e => e.Text.StartsWith("Checking if goal: ", StringComparison.Ordinal)).Text;
        int? n = line is null ? null : int.Parse(line.Split(' ')[4], CultureInfo.InvariantCulture);
        return new Decision(s.Genzo.BlockFailed, n, s.Random.ScriptedLeft == 0);
    }

    /// <summary>
    /// Three in front of the tile is outside the dead zone and gives the distance factor 0.5 / 3 x
    /// 2 = 1/3.
    /// </summary>
    static readonly Vector3 Three = new(0, 0, -3);

    [Fact]
    public void A_tile_exactly_at_the_dead_zone_is_saved_without_a_roll()
    {
        using var s = new PitchScene();
        var offset = new Vector3(0, -0.9f, -1.2f);
        s.Genzo.Body.Position = CornerTile(s).Transform.Position + offset;
        // Measured from the stored positions and not written as 1.5, since rounding could put the
        // keeper a hair outside.
        s.Genzo.DeadZone = Vector3.Distance(CornerTile(s).Transform.Position, s.Genzo.Body.Position);
        Assert.Equal(new Decision(false, null, false), Decide(s, offset));
        s.Genzo.DeadZone = 1.5f;
        var outside = Decide(s, new Vector3(0, 0, -1.51f));
        Assert.True(outside.Rolled);
        Assert.NotNull(outside.N);
    }

    /// <summary>
    /// The tile chance of 0.32 enters as 0.48. At 0 s that makes 0.48 x 1/3 x 0.10 = 0.016, or one
    /// in 62.5. After 30 s it is 0.04, one in 25, and from 60 s on 0.064, one in 15.6.
    /// </summary>
    [Theory]
    [InlineData(0, 62)]     // c = 0.32, b = 1/3, m = 0.10: x = 62.5, halves to even
    [InlineData(30, 25)]    // m = 0.25
    [InlineData(60, 16)]    // m = 0.40: the time term is full
    [InlineData(600, 16)]
    public void The_odds_follow_the_tile_chance_the_keepers_distance_and_the_time_since_the_last_goal(float sinceGoal, int n)
    {
        using var s = new PitchScene();
        s.Genzo.TimeSinceGoal = sinceGoal;
        Assert.Equal(n, Decide(s, Three).N);
        Assert.Equal(0, s.Genzo.GoalPlayerId);
    }

    [Theory]
    [InlineData(0.5f, true)]     // the roll draws 1: one in n
    [InlineData(0.49f, false)]
    public void Two_to_one_odds_score_when_the_roll_draws_one(float roll, bool goal)
    {
        using var s = new PitchScene();
        // Makes the chance 0.48 x 1/3 x 3.125 = 0.5, so n is 2. A roll of 0.5 then draws 1 and
        // scores, while 0.49 draws 0.
        s.Genzo.BaseGoalChancePercentage = 312.5f;
        var d = Decide(s, Three, roll: roll);
        Assert.Equal(2, d.N);
        Assert.Equal(goal, d.Goal);
    }

    [Fact]
    public void Even_odds_always_score()
    {
        using var s = new PitchScene();
        // The chance comes to 1.6, whose inverse 0.625 rounds to 1. One in one scores without a
        // roll, hence a roll of 0 changes nothing.
        s.Genzo.BaseGoalChancePercentage = 1000;
        Assert.Equal(new Decision(true, 1, false), Decide(s, Three, roll: 0));
    }

    [Fact]
    public void A_tile_chance_of_0_is_a_sure_save()
    {
        using var s = new PitchScene();
        // Sixty is beyond the 50 where the distance term ends, and the shot has no force. The odds
        // are logged as 0 and no roll follows.
        Assert.Equal(new Decision(false, 0, false), Decide(s, Three, playerDistance: 60));
    }

    [Fact]
    public void The_keeper_saves_everything_while_its_trigger_is_off()
    {
        using var s = new PitchScene();
        // These odds would be a sure goal, so the save below can only come from the disabled
        // collider.
        s.Genzo.BaseGoalChancePercentage = 1000;
        s.Genzo.KeeperCollider!.Enabled = false;
        Assert.Equal(new Decision(false, null, false), Decide(s, Three));
    }

    /// <summary>
    /// With n = 3 a roll of 0.5 draws 1 and scores, while 0 draws 0. For the opponent n stays 62,
    /// and 0.5 draws 31, a save.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 3, true)]
    [InlineData(0, 0f, 3, false)]
    [InlineData(1, 0.5f, 62, false)]   // the opponent's shots keep the formula
    public void In_the_first_game_the_local_players_shots_score_one_time_in_three(int shooter, float roll, int n, bool goal)
    {
        using var s = new PitchScene();
        Grid.GameManager.FirstGame = true;
        var d = Decide(s, Three, shooter, roll);
        Assert.Equal(n, d.N);
        Assert.Equal(goal, d.Goal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_tile_rates_the_real_shooter_and_the_force_its_shot_will_fly_with(int shooter)
    {
        using var s = new PitchScene();
        var tile = CornerTile(s);
        GoalShotRecord? heard = null;
        s.Bus.RegisterListener(GameEvent.GoalShot, d => heard = GoalShotRecord.From(d));
        var other = s.Players[1 - shooter];
        s.Players[shooter].KickStrength = 10;
        s.Players[shooter].Transform.Position = tile.Transform.Position - new Vector3(0, 0, 10);
        // The other player stands so far off that rating the tile by that distance would lose the
        // 0.32 and be noticed.
        other.Transform.Position = tile.Transform.Position - new Vector3(0, 0, 60);
        s.Genzo.Body.Position = tile.Transform.Position + Three;
        s.Random.Script(0.5f, 0.5f, 0.5f);
        s.Genzo.CalculateShotData(shooter, 0, 0);   // the slowest flick: force = 1 x strength
        var shot = Assert.IsType<GoalShotRecord>(heard);
        Assert.Equal((shooter, 10f, tile), (shot.PlayerID, shot.KickForce, shot.Tile));
        // c = 10 / 100 x 0.6 + (50 - 10) / 50 x 0.4: the shooter's distance, not player 0's
        Assert.Equal(0.38f, tile.GoalChance, 4);
        Assert.Equal(shooter, s.Genzo.GoalPlayerId);
    }

    [Fact]
    public void In_the_first_game_the_dead_zone_still_saves_and_a_chance_of_0_scores_one_in_three()
    {
        using var s = new PitchScene();
        Grid.GameManager.FirstGame = true;
        Assert.Equal(new Decision(false, null, false), Decide(s, new Vector3(0, 0, -1.2f)));
        // The formula would make this a sure save, as the tile chance is 0. The first game's one
        // in three replaces it, and the roll of 0.5 scores.
        Assert.Equal(new Decision(true, 3, true), Decide(s, Three, playerDistance: 60));
    }

    [Fact]
    public void A_shot_off_target_meets_no_tile_and_is_a_save()
    {
        using var s = new PitchScene();
        int goalShots = 0;
        s.Bus.RegisterListener(GameEvent.GoalShot, _ => goalShots++);
        // Set beforehand to show that a shot without a tile clears it and doesn't just leave it
        // alone.
        s.Genzo.BlockFailed = true;
        s.Players[0].Transform.Position = new Vector3(6.75f, 1.2f, 10.3f);
        // The first draw pushes the aim to the full offset along X, a tenth of ActualAccuracy; the
        // second leaves the other axis at zero.
        s.Random.Script(1f, 0.5f);
        s.Genzo.CalculateShotData(0, 0, 1);
        Assert.Equal(0, goalShots);
        Assert.False(s.Genzo.BlockFailed);
        Assert.Equal(new Vector2(s.Players[0].ActualAccuracy / 10, 0), s.Match.BallShootOffset);
        Assert.Equal(PitchLayout.Point0 + new Vector3(s.Players[0].ActualAccuracy / 10, 0, PitchLayout.GoalLineZ), s.Genzo.BallDestination);
    }
}
