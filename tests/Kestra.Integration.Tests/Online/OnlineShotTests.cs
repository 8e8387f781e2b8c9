using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Managers;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// The server watches a client's kick through the player's replicated animation and hears its shot by event; over a
/// lossy link either can come first, and a shot refused on the way never comes at all.
/// </summary>
public class OnlineShotTests
{
    [Fact]
    public void A_watched_kick_shoots_when_its_record_comes_late_and_a_kick_without_one_shoots_nothing()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(seed: 1);
        var b = rig.AddClient(seed: 2);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 60), a.Output.ToString());

        var shots = In(rig.Server, () =>
        {
            var match = Grid.GameManager.RunningGames[0];
            var kicker = match.Players[0]!;
            var shots = new List<int>();
            match.EventManager.Listen(BallEvents.BallShotStart, shot => shots.Add(shot.PlayerID));
            void Kick() { kicker.KickAnimStart(); kicker.KickAnimShoot(); }
            void Holds(int slot) { match.Players[1 - slot]!.HasBall = false; match.Players[slot]!.HasBall = true; }

            // The contact comes before the record: the shot waits for it, and goes when it comes.
            Holds(0);
            kicker.Stamina = 0;   // the owner has already paid for the kick
            Kick();
            shots.Add(-1);
            kicker.SetShotData(0, 90, kicker.ActualAccuracy, 1);
            shots.Add(-1);

            // The ball changed hands before the shot reached the server: the kick shoots nothing, and a later
            // record waits for its own kick.
            Holds(1);
            Kick();
            Holds(0);
            kicker.SetShotData(0, 60, kicker.ActualAccuracy, 1);
            shots.Add(-1);
            Kick();
            return shots;
        });
        Assert.Equal([-1, 0, -1, -1, 0], shots);
        Assert.Equal("", OnlineRig.Errors(rig.Server));
    }
}
