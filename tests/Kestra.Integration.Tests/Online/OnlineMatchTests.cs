using Kestra.Engine;
using Kestra.Game;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

public class OnlineMatchTests
{
    [Fact]
    public void Two_clients_play_a_whole_match_through_the_server_and_agree_on_every_goal()
    {
        // Goals are rare between two autoplayers: the keepers let more in, so there are goals to compare.
        using var rig = new OnlineRig { KeeperGoalChance = 2500 };
        var a = rig.AddClient(seed: 1);
        var b = rig.AddClient(seed: 2);
        Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 240));

        Assert.Equal((0, 1), (a.Report.LocalSlot, b.Report.LocalSlot));
        Assert.Equal((a.Report.HumanScore, a.Report.OpponentScore), (b.Report.OpponentScore, b.Report.HumanScore));
        Assert.Equal(a.Report.Goals.Select(g => g.Scorer), b.Report.Goals.Select(g => g.Scorer));
        Assert.True(a.Report.Goals.Count >= 2, a.Output.ToString());
        Assert.True(a.Run.Finish() && b.Run.Finish());
        Assert.Contains($"Final score: {a.Report.HumanScore} - {a.Report.OpponentScore}", a.Output.ToString());
        Assert.Contains($"Final score: {a.Report.OpponentScore} - {a.Report.HumanScore}", b.Output.ToString());
        Assert.True(a.Report.Experience > 0 && b.Report.Experience > 0);
        Assert.Empty(In(rig.Server, () => Grid.GameManager.RunningGames));
        Assert.Equal(0, rig.Server.Log.ErrorCount);
        Assert.Equal(0, a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }
}
