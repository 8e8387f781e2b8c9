/*
 * Covers lightning on three levels: the search for spread points in an AttackArea, the series of
 * thirty strikes started by the scheduler, and a single bolt. A series takes its points from a
 * seed, darkens the camera while it runs, and loads the next attack once it is over. Series
 * replays a whole run and records where bolts appear, while Strike places one bolt directly, so
 * its delay, range and lifetime can be measured without the scheduler.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The lightning series and its strikes.</summary>
public class LightningTests
{
    /// <summary>
    /// Plays one series in a fresh scene and returns its strike points in order of appearance; the
    /// optional callback runs after every step, so a test can disturb the scene in between.
    /// </summary>
    static Vector3[] Series(int seed, Action<AttackScene>? between = null)
    {
        using var s = new AttackScene();
        s.Attacks.StartLightningStrikes(seed);
        // A strike is a bolt not out the frame before, or out somewhere else: a pooled bolt strikes again when handed back out.
        var previous = new Dictionary<K_Thunderbolt, Vector3>();
        var points = new List<Vector3>();
        for (int frame = 0; frame < 350; frame++)
        {
            s.World.Step();
            between?.Invoke(s);
            var now = s.All<K_Thunderbolt>().ToDictionary(b => b, b => b.Transform.Position);
            foreach (var (b, at) in now)
                if (!previous.TryGetValue(b, out var was) || was != at) points.Add(at);
            // Replaced and not added to, so a bolt that was put away counts as new when it
            // returns, even at the same point.
            previous = now;
        }
        return [.. points];
    }

    [Fact]
    public void A_seed_gives_the_same_thirty_spread_points_even_when_other_draws_come_between()
    {
        var quiet = Series(42);
        // These draws advance the pitch's shared generator in every frame, so equal points prove
        // that the series does not depend on it.
        var busy = Series(42, between: s => { s.Pitch.Random.Value.ToString(); s.Pitch.Random.Range(0, 9); });
        Assert.Equal(30, quiet.Length);
        Assert.Equal(quiet, busy);
        Assert.NotEqual(quiet, Series(43));
        for (int i = 0; i < quiet.Length; i++)
        {
            // The height is fixed at 0.05, while x and z must stay inside the attack area.
            Assert.True(Math.Abs(quiet[i].Y - 0.05f) < 1e-3f, $"strike {i} at height {quiet[i].Y}");
            Assert.InRange(quiet[i].X, -20, 20);
            Assert.InRange(quiet[i].Z, -20, 12);
            // Each point is compared with all earlier ones, so the spacing of 2.5 holds for every
            // pair in the series.
            for (int j = 0; j < i; j++) Assert.True(Vector3.Distance(quiet[i], quiet[j]) >= 2.5f, $"strikes {j} and {i} are too close");
        }
    }

    [Fact]
    public void A_crowded_area_ends_its_search_and_still_strikes_thirty_times()
    {
        using var s = new AttackScene();
        // Half sizes of zero leave a single possible point, so from the second strike on the
        // spacing can never be met.
        s.Attacks.AoEBounds = new AttackArea(new Vector3(3, 0, 3), Vector3.Zero);
        s.Attacks.StartLightningStrikes(5);
        // The points are all known as soon as the series starts, before the first strike falls.
        Assert.Equal(30, s.Attacks.LightningPositions.Length);
        s.Seconds(6.2f);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void A_search_redraws_a_point_too_close_and_gives_up_after_its_bound()
    {
        var area = new AttackArea(Vector3.Zero, new Vector3(10, 0, 10));
        var random = new GameRandom(1);
        Vector3[] taken = [new(0, 0.05f, 0)];
        // Each try uses two draws, where 0.5 means the middle and 1 the far edge. The first pair
        // lands on the taken point, the second on the corner.
        random.Script(0.5f, 0.5f, 1f, 1f); // (0, 0) is refused, (10, 10) is taken
        Assert.Equal(new Vector3(10, 0.05f, 10), area.SpreadPoint(random, 0, taken, 2.5f));
        Assert.Equal(0, random.ScriptedLeft);

        // Two values more than the longest allowed search can use, so exactly two left over proves
        // that it stopped at its bound.
        var stuck = new float[2 * AttackArea.MaxAttempts + 2];
        Array.Fill(stuck, 0.5f);
        random.Script(stuck);
        // After the last try the point is accepted although it is too close, so a strike is never
        // left out.
        Assert.Equal(new Vector3(0, 0.05f, 0), area.SpreadPoint(random, 0, taken, 2.5f));
        Assert.Equal(2, random.ScriptedLeft);
    }

    [Fact]
    public void The_series_darkens_the_camera_and_draws_the_next_wait_when_its_last_strike_is_out()
    {
        using var s = new AttackScene();
        s.Attacks.StartLightningStrikes(9);
        Assert.Same(s.Camera.LightningLUT, s.Grading.BlendLookupTexture);
        s.Seconds(2.1f);
        Assert.True(s.Grading.BlendAmount > 0.95f, "the scene did not darken");
        // 5.9 seconds in, the series is still running, so nothing new is loaded.
        s.Seconds(3.8f);
        Assert.False(s.Attacks.Loaded);
        s.Seconds(0.8f);
        // The look is still the lightning's after 6.7 seconds; it fades in the next two.
        Assert.Same(s.Camera.LightningLUT, s.Grading.BlendLookupTexture);
        s.Seconds(2.1f);
        Assert.True(s.Grading.BlendAmount < 0.05f, "the darkness did not lift");
        Assert.True(s.Attacks.Loaded);
        Assert.InRange(s.Attacks.Cooldown, 9.9f, 30);
    }

    /// <summary>
    /// Takes only x and z from the given point and sets the height itself, so callers may pass the
    /// position of a player or a board.
    /// </summary>
    SceneObject Strike(AttackScene s, Vector3 at) =>
        s.World.Instantiate(GameContent.ThunderboltTemplate, new Vector3(at.X, s.Ground + 0.05f, at.Z), Quaternion.Identity);

    [Fact]
    public void A_strike_hits_the_players_in_range_two_seconds_after_it_appears_and_goes_three_seconds_later()
    {
        using var s = new AttackScene();
        s.Park(0, new Vector3(0, 0, 0));
        // 1.3 units from the strike is already out of range, so only player 0 may be hit.
        s.Park(1, new Vector3(1.3f, 0, 0));
        var bolt = Strike(s, Vector3.Zero);
        float stamina = s.Player(0).Stamina;
        // The hit falls between 1.95 and 2.05 seconds, and the bolt vanishes between 4.95 and
        // 5.15.
        s.Seconds(1.95f);
        Assert.Empty(s.Hits);
        s.Seconds(0.1f);
        Assert.Equal([(0, DamageType.Thunder)], s.Hits);
        Assert.True(s.Player(0).Stamina < stamina, $"stamina {stamina} -> {s.Player(0).Stamina}");
        s.Seconds(2.9f);
        Assert.True(bolt.Exists());
        s.Seconds(0.2f);
        Assert.False(bolt.Exists());
    }

    [Fact]
    public void Two_strikes_within_a_second_hit_once()
    {
        using var s = new AttackScene();
        s.Park(0, new Vector3(4, 0, 4));
        Strike(s, new Vector3(4, 0, 4));
        s.Seconds(0.5f);
        // Lands half a second after the first bolt and only 0.5 units from the player, so it is in
        // range and only the short time between the two keeps it from counting.
        Strike(s, new Vector3(4.5f, 0, 4));
        s.Seconds(3);
        Assert.Equal([(0, DamageType.Thunder)], s.Hits);
    }

    [Fact]
    public void A_strike_knocks_down_a_standing_cutout_in_range()
    {
        using var s = new AttackScene();
        s.RaiseCutouts();
        var board = s.Cutouts[0].Transform.Position;
        // One unit beside the first board is within range, while the second board is far enough
        // away to stay up.
        Strike(s, board + new Vector3(1, 0, 0));
        s.Seconds(2.1f);
        Assert.False(s.Cutouts[0].IsUp);
        Assert.True(s.Cutouts[1].IsUp);
    }
}
