using Kestra.Engine;
using Kestra.Game;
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
        for (int seed = 1; seed <= 9 && goals < 2; seed += 2)
        {
            using var rig = new OnlineRig { KeeperGoalChance = 2500 };
            var a = rig.AddClient(seed);
            var b = rig.AddClient(seed + 1);
            Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 240));

            Assert.Equal((0, 1), (a.Report.LocalSlot, b.Report.LocalSlot));
            Assert.Equal((a.Report.HumanScore, a.Report.OpponentScore), (b.Report.OpponentScore, b.Report.HumanScore));
            Assert.Equal(a.Report.Goals.Select(g => g.Scorer), b.Report.Goals.Select(g => g.Scorer));
            Assert.Equal(a.Report.HumanScore + a.Report.OpponentScore, a.Report.Goals.Count);
            Assert.True(a.Report.Experience > 0 && b.Report.Experience > 0);
            Assert.Empty(In(rig.Server, () => Grid.GameManager.RunningGames));
            Assert.True(a.Run.Finish() && b.Run.Finish());
            Assert.Contains($"Final score: {a.Report.HumanScore} - {a.Report.OpponentScore}", a.Output.ToString());
            Assert.Contains($"Final score: {a.Report.OpponentScore} - {a.Report.HumanScore}", b.Output.ToString());
            Assert.Equal("", OnlineRig.Errors(rig.Server, a.World, b.World));
            goals = a.Report.Goals.Count;
        }
        Assert.True(goals >= 2, "no pair of seeds scored twice");
    }
}
