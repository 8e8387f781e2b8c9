/*
 * Plays matches between autoplaying clients and one server, and compares what the two ends report
 * about scores, scorers, experience and coins. A test adds its clients in the order it wants them
 * paired, steps the rig until a condition holds or the virtual time is spent, and only then reads
 * the worlds and the printed output. Besides the undisturbed match, the tests cover two matches at
 * once, a partner leaving in mid-play or at the very end, and a link that loses and delays
 * datagrams.
 */
using Kestra.Engine;
using Kestra.Game.Managers;
using Kestra.Game.Profile;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

public class OnlineMatchTests
{
    /// <summary>
    /// Goals are rare between two autoplayers, even with keepers that let more in, and any change of play moves
    /// them: pairs of seeds are played in turn until one match has goals, and every match played must agree.
    /// </summary>
    [Fact]
    public void Two_clients_play_a_whole_match_through_the_server_and_agree_on_every_goal()
    {
        int goals = 0;
        // The pairs are (1, 2), (3, 4) and so on up to (9, 10), each in a fresh rig; the first
        // match with two goals or more ends the loop.
        for (int seed = 1; seed <= 9 && goals < 2; seed += 2)
        {
            using var rig = new OnlineRig { KeeperGoalChance = 2500 };
            var a = rig.AddClient(seed);
            var b = rig.AddClient(seed + 1);
            Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 240));

            Assert.Equal((0, 1), (a.Report.LocalSlot, b.Report.LocalSlot));
            // A report counts from its own player's side, so 2-1 in one must be 1-2 in the other.
            Assert.Equal((a.Report.HumanScore, a.Report.OpponentScore), (b.Report.OpponentScore, b.Report.HumanScore));
            // Scorers are compared unswapped and in order: both reports must name the same scorer
            // for the same goal, whichever side they are on.
            Assert.Equal(a.Report.Goals.Select(g => g.Scorer), b.Report.Goals.Select(g => g.Scorer));
            Assert.Equal(a.Report.HumanScore + a.Report.OpponentScore, a.Report.Goals.Count);
            Assert.True(a.Report.Experience > 0 && b.Report.Experience > 0);
            Assert.Empty(In(rig.Server, () => Grid.GameManager.RunningGames));
            Assert.True(a.Run.Finish() && b.Run.Finish());
            Assert.Contains($"Final score: {a.Report.HumanScore} - {a.Report.OpponentScore}", a.Output.ToString());
            Assert.Contains($"Final score: {a.Report.OpponentScore} - {a.Report.HumanScore}", b.Output.ToString());
            Assert.Equal("", OnlineRig.Errors(rig.Server, a.World, b.World));
            // Assigned, not added up: two matches with one goal each do not satisfy the check
            // after the loop.
            goals = a.Report.Goals.Count;
        }
        Assert.True(goals >= 2, "no pair of seeds scored twice");
    }

    [Fact]
    public void Two_matches_run_side_by_side_and_neither_hears_the_other()
    {
        using var rig = new OnlineRig();
        var clients = Enumerable.Range(1, 4).Select(seed => rig.AddClient(seed)).ToList();
        // The taps go on before the first step, so they also hear the events of the pairing.
        var taps = clients.Select(c => EventTap.On(c.World)).ToList();
        Assert.True(rig.RunUntil(() => clients.All(c => c.Report.Finished), 240));

        // These clients step one after another in the order they were added, so the first two
        // share match 1 and the last two match 2.
        Assert.Equal([1, 1, 2, 2], clients.Select(c => c.In(() => Grid.GameManager.CurrentInstance.GameId)));
        Assert.Equal([0, 1, 0, 1], clients.Select(c => c.Report.LocalSlot));
        for (int i = 0; i < 4; i++)
        {
            int own = i < 2 ? 1 : 2;
            // Assert.All passes on an empty list, so a tap that heard nothing has to fail here.
            Assert.NotEmpty(taps[i].Events);
            Assert.All(taps[i].Events, e => Assert.Equal(own, e.GameID));
        }
        foreach (var (x, y) in new[] { (clients[0], clients[1]), (clients[2], clients[3]) })
        {
            Assert.Equal((x.Report.HumanScore, x.Report.OpponentScore), (y.Report.OpponentScore, y.Report.HumanScore));
            Assert.Equal(x.Report.Goals.Select(g => g.Scorer), y.Report.Goals.Select(g => g.Scorer));
        }
        Assert.Empty(In(rig.Server, () => Grid.GameManager.RunningGames));
        Assert.Equal("", OnlineRig.Errors([rig.Server, .. clients.Select(c => c.World)]));
        // Honest peers send only what the other side takes, to the last update of a match that ends.
        Assert.Equal("", OnlineRig.Refusals([rig.Server, .. clients.Select(c => c.World)]));
    }

    [Fact]
    public void A_partner_who_leaves_after_kick_off_hands_the_other_the_win()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(3);
        var b = rig.AddClient(4);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 40));
        rig.Run(5);
        // Stop shuts the client's network down and also takes its world out of the stepping, so it
        // plays no further part.
        rig.Stop(b);
        Assert.True(rig.RunUntil(() => a.Run.Done, 5));
        Assert.True(a.Report.AutoVictory);
        // A win by walkover ends the run without the match counting as finished: Done is set while
        // Finished stays false.
        Assert.False(a.Report.Finished);
        Assert.True(a.Run.Finish());
        Assert.Contains("Your opponent left the match: the win is yours.", a.Output.ToString());
        Assert.Contains("Final score: ", a.Output.ToString());

        // The last player leaving ends the match on the server.
        Assert.Single(In(rig.Server, () => Grid.GameManager.RunningGames));
        rig.Stop(a);
        Assert.True(rig.RunUntil(() => In(rig.Server, () => Grid.GameManager.RunningGames.Count == 0), 3));
    }

    [Fact]
    public void A_partner_who_leaves_as_the_clock_runs_out_gives_the_ordinary_end_and_one_account_of_its_coins()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(5);
        var b = rig.AddClient(6);
        float length = In(rig.Server, () => Grid.GameManager.MaxTimer);
        // Reads 0 while no match is running, so the wait below can begin before the two are
        // paired.
        float ServerClock() => In(rig.Server, () => Grid.GameManager.RunningGames.FirstOrDefault()?.GameTimer ?? 0);
        Assert.True(rig.RunUntil(() => ServerClock() >= length - 1, 240), "the match never neared its end");
        rig.Stop(b);   // its own clock ran out a moment before the server's
        Assert.True(rig.RunUntil(() => a.Run.Done, 10));
        Assert.False(a.Report.AutoVictory);
        Assert.True(a.Report.Finished);
        Assert.True(a.Run.Finish());
        string output = a.Output.ToString();
        Assert.DoesNotContain("Your opponent left", output);

        // The result line, the summary's account and the saved profile tell the same coins.
        var line = System.Text.RegularExpressions.Regex.Match(output, @"Result: \w+, coins (\d+) -> (\d+),");
        Assert.True(line.Success, "no result line");
        double before = double.Parse(line.Groups[1].Value), after = double.Parse(line.Groups[2].Value);
        // The tally is slot 0's, the first client's; the coins are loaded back from its save file,
        // not taken from memory.
        var (tally, saved) = a.In(() => (Grid.GameManager.CurrentInstance.CoinAccount(0)!.Tally, SaveStateFile.Load(a.World.DataPath).State.PlayerCoins));
        Assert.Equal(after, saved);
        // With 100 coins before and a tally of 25, the line must end on 125.
        Assert.Equal(before + tally, after);
        using var summary = System.Text.Json.JsonDocument.Parse(a.Report.ToJson(5));
        Assert.Equal(tally, summary.RootElement.GetProperty("coins").GetProperty("human").GetInt32());
        Assert.Equal(after, summary.RootElement.GetProperty("profileCoins").GetProperty("after").GetDouble());
    }

    [Fact]
    public void A_whole_match_under_loss_and_delay_still_ends_with_both_agreeing()
    {
        // Any loss or delay above zero makes the rig build its relay, and the clients then connect
        // to the relay's port instead of the server's.
        using var rig = new OnlineRig(loss: 0.1, delay: 0.1) { KeeperGoalChance = 2500 };
        var a = rig.AddClient(1);
        var b = rig.AddClient(2);
        Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 260));
        // Shows that the link really did lose datagrams; without it the agreement below could come
        // from an undisturbed match.
        Assert.True(rig.Relay!.Dropped > 100);
        Assert.Equal((a.Report.HumanScore, a.Report.OpponentScore), (b.Report.OpponentScore, b.Report.HumanScore));
        Assert.Equal(a.Report.Goals.Select(g => g.Scorer), b.Report.Goals.Select(g => g.Scorer));
        // A goalless match would pass the score checks, so at least one shot has to show that
        // there was play.
        Assert.True(a.Report.Shots[0] + a.Report.Shots[1] > 0);
        Assert.True(a.Report.Experience > 0 && b.Report.Experience > 0);
        Assert.Equal("", OnlineRig.Errors(rig.Server, a.World, b.World));
    }
}
