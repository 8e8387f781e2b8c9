/*
 * Runs two matches on one server rig and checks that each keeps its own clock. The second match
 * starts one second after the first, so their milestones fall at different moments: experience at
 * about 183 seconds of a match's timer, time-up at 185. Time-up listeners write into a shared log,
 * whose order and texts are checked at the end.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Network;

public class ServerMatchClockTests
{
    [Fact]
    public void Each_match_reports_experience_two_seconds_early_and_ends_at_185_seconds()
    {
        using var rig = new MatchServerRig();
        var log = new List<string>();
        var (first, second) = In(rig.Server, () =>
        {
            var gm = Grid.GameManager;
            var a = new K_GameManager.GameInstance(gm.GetUniqueGameID());
            gm.AddInstance(a);
            var b = new K_GameManager.GameInstance(gm.GetUniqueGameID());
            gm.AddInstance(b);
            foreach (var g in new[] { a, b })
            {
                g.GameIsRunning = true;
                g.EventManager.RegisterListener(GameEvent.TimeUp, _ => log.Add($"{g.GameId} time up at {g.GameTimer:0.00}"));
            }
            a.GameStartTime = K_NetworkManager.MatchTime;
            b.GameStartTime = K_NetworkManager.MatchTime + 1;
            a.P1Score = 2;
            return (a, b);
        });

        Assert.True(rig.RunUntil(() => first.XPAwarded, 185 * 50));
        Assert.InRange(first.GameTimer, 183f, 183.05f);
        Assert.InRange(first.P1XP, 90, 110);
        Assert.InRange(first.P2XP, 45, 55);
        // The second match started a second later, so its timer stands near 182 here.
        Assert.False(second.XPAwarded);

        // The second match still has about three seconds to go, from 182 to 185, and the limit of
        // 3 * 50 = 150 covers just that.
        Assert.True(rig.RunUntil(() => log.Count == 2, 3 * 50));
        Assert.StartsWith("1 time up at 185.0", log[0]);
        Assert.StartsWith("2 time up at 185.0", log[1]);
        In(rig.Server, () =>
        {
            Assert.Null(Grid.GameManager.GetInstanceById(1));
            Assert.Null(Grid.GameManager.GetInstanceById(2));
            Assert.Empty(Grid.GameManager.RunningGames);
        });
    }
}
