/*
 * Plays one online match to its end on two client worlds, then holds each client's end window,
 * save state and match experience against that client's own report and against the other client.
 * Both reports must be finished before anything is read, and each read goes through the client's
 * In, so that the statics answer for its world.
 */
using static Kestra.Integration.Tests.Network.MatchServerRig;
using Kestra.Game.GUI;
using Kestra.Game.Managers;

namespace Kestra.Integration.Tests.Online;

public class OnlineEndWindowTests
{
    [Fact]
    public void Each_client_ends_an_online_match_from_its_own_slot_and_pays_once()
    {
        using var rig = new OnlineRig { KeeperGoalChance = 2500 };
        var a = rig.AddClient(3);
        var b = rig.AddClient(4);
        Assert.True(rig.RunUntil(() => a.Report.Finished && b.Report.Finished, 240));

        // The first client added is taken to hold slot 0 and so reads P1XP; the second reads P2XP.
        var (resultA, xpA, gamesA, p1XP) = a.In(() => (K_EndGameWindow.ins!.Result, K_EndGameWindow.ins.ExperienceAdded,
            Grid.SaveStateManager.CurrentSaveState.GamesPlayed, Grid.GameManager.CurrentInstance.P1XP));
        var (resultB, xpB, gamesB, p2XP) = b.In(() => (K_EndGameWindow.ins!.Result, K_EndGameWindow.ins.ExperienceAdded,
            Grid.SaveStateManager.CurrentSaveState.GamesPlayed, Grid.GameManager.CurrentInstance.P2XP));
        Assert.True(a.In(() => K_EndGameWindow.ins!.RewardsPaid) && b.In(() => K_EndGameWindow.ins!.RewardsPaid));

        var expected = Mirror(a.Report.HumanScore, a.Report.OpponentScore);
        Assert.Equal(expected, resultA);
        Assert.Equal(Mirror(b.Report.HumanScore, b.Report.OpponentScore), resultB);
        // A 2-1 for one client is Win there and must be Lose on the other; a draw stays Draw.
        Assert.Equal(resultA == MatchResult.Draw ? MatchResult.Draw : resultA == MatchResult.Win ? MatchResult.Lose : MatchResult.Win, resultB);
        Assert.Equal((1, 1), (gamesA, gamesB));
        Assert.Equal((p1XP, p2XP), ((int)xpA, (int)xpB));
        Assert.True(xpA > 0 && xpB > 0);
        Assert.Equal("", OnlineRig.Errors(rig.Server, a.World, b.World));

        static MatchResult Mirror(int mine, int theirs) => mine == theirs ? MatchResult.Draw : mine > theirs ? MatchResult.Win : MatchResult.Lose;
    }
}
