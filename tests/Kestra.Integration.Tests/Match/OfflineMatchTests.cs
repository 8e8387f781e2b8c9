using Kestra.Client;

namespace Kestra.Integration.Tests.Match;

/// <summary>Whole offline single matches, started from the title's button and played to time-up by the autoplayer.</summary>
public class OfflineMatchTests
{
    // The keeper's lightning and fire wall reseed the shared generator from the clock, so matches of different seeds
    // grow alike after their first such attack: ten seeds keep enough variety for the opponent's steals. Coin
    // spills reseed it too, and the opponent now also runs for power-ups, so its goals are rarer: 27 has one.
    static readonly int[] Seeds = [13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 27];
    static readonly Lazy<MatchHarness.Result[]> Matches = new(() => [.. Seeds.Select(MatchHarness.Play)]);

    [Fact]
    public void Every_match_reaches_time_up_without_errors()
    {
        foreach (var m in Matches.Value)
        {
            Assert.True(m.Errors == 0, $"seed {m.Seed}: {m.Errors} errors, the first: {m.FirstError}");
            Assert.True(m.Finished, $"seed {m.Seed} did not reach time-up");
        }
    }

    [Fact]
    public void Both_sides_score_and_the_opponent_steals_and_slides()
    {
        var reports = Matches.Value.Select(m => m.Report).ToList();
        Assert.Contains(reports, r => r.HumanScore > 0);
        Assert.Contains(reports, r => r.OpponentScore > 0);
        Assert.Contains(reports, r => r.Steals[MatchReport.Opponent] > 0);
        Assert.All(reports, r => Assert.True(r.Slides[MatchReport.Opponent] > 0, "the opponent never slid"));
        Assert.All(reports, r => Assert.Equal(r.Goals.Count, r.HumanScore + r.OpponentScore));
    }

    [Fact]
    public void The_keeper_starts_every_kind_of_attack_and_hits_players()
    {
        var reports = Matches.Value.Select(m => m.Report).ToList();
        foreach (var kind in Enum.GetValues<Kestra.Game.Managers.GenzoAttack>())
            Assert.True(reports.Sum(r => r.AttacksStarted(kind)) > 0, $"no match started a {kind} attack");
        Assert.All(reports, r => Assert.True(Enum.GetValues<Kestra.Game.Managers.GenzoAttack>().Sum(r.AttacksStarted) >= 4, "the keeper hardly attacked"));
        foreach (var side in new[] { MatchReport.Human, MatchReport.Opponent })
            Assert.True(reports.Sum(r => r.AttackHits[side].Sum()) > 0, $"side {side} was never hit by an attack");
    }

    [Fact]
    public void Players_stay_inside_the_walls_while_power_ups_and_coins_change_hands()
    {
        foreach (var m in Matches.Value)
        {
            var r = m.Report;
            Assert.True(r.PlayerExtent.X <= 25 && r.PlayerExtent.Y <= 23.5f, $"seed {m.Seed}: a player reached {r.PlayerExtent}");
            Assert.True(r.PowerUps[MatchReport.Human] + r.PowerUps[MatchReport.Opponent] > 0, $"seed {m.Seed}: no power-up was picked up");
            // A spill gives back only coins picked up in the match: never more than were picked.
            foreach (var side in new[] { MatchReport.Human, MatchReport.Opponent })
                Assert.True(r.Coins(side).Spilled <= r.Coins(side).Picked, $"seed {m.Seed}: side {side} spilled more coins than it picked up");

            using var json = System.Text.Json.JsonDocument.Parse(m.Summary);
            var root = json.RootElement;
            foreach (var field in new[] { "powerUps", "coinsPicked", "coinsSpilled" })
                Assert.Equal(2, root.GetProperty(field).GetArrayLength());
            Assert.Equal(r.PowerUps[MatchReport.Human], root.GetProperty("powerUps")[0].GetDouble());
            Assert.True(root.GetProperty("playerExtent").GetProperty("x").GetDouble() <= 25);
        }
        Assert.True(Matches.Value.Sum(m => m.Report.Coins(MatchReport.Human).Picked + m.Report.Coins(MatchReport.Opponent).Picked) > 0, "no coins were picked up");
        Assert.True(Matches.Value.Sum(m => m.Report.Coins(MatchReport.Human).Spilled + m.Report.Coins(MatchReport.Opponent).Spilled) > 0, "no coins were spilled");
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = Matches.Value[0];
        var again = MatchHarness.Play(first.Seed);
        Assert.Equal(first.Summary, again.Summary);
        Assert.Equal(first.Frames, again.Frames);
    }
}
