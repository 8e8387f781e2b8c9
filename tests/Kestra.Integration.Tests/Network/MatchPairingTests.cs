/*
 * Connects three clients to one server and checks how they are paired: the first two share match 1
 * and the third waits alone in match 2. The server's registry is read first, then what each client
 * holds about its own match.
 */
using Kestra.Engine;
using Kestra.Game.Managers;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Network;

public class MatchPairingTests
{
    [Fact]
    public void A_third_client_opens_a_new_match_and_never_takes_a_filled_slot()
    {
        using var rig = new MatchServerRig();
        var clients = Enumerable.Range(0, 3).Select(_ => rig.AddConnectedClient()).ToList();
        rig.Run(1);
        In(rig.Server, () =>
        {
            var gm = Grid.GameManager;
            var c = Grid.NetworkManager.Server.Connections;
            var a = gm.GetInstanceByPlayerId(c[0].Id)!;
            var third = gm.GetInstanceByPlayerId(c[2].Id)!;
            Assert.Same(a, gm.GetInstanceByPlayerId(c[1].Id));
            Assert.NotSame(a, third);
            Assert.Equal([c[0], c[1]], a.Connections);
            Assert.Equal(2, third.GameId);
            Assert.Equal([c[2], null], third.Connections);
            Assert.True(rig.Server.Log.Contains("Spawning objects for id 1"));

            // A match whose clock has started takes nobody, even with a free slot.
            third.GameStartTime = 10;
            // Match 1 is full and match 2 has just been given a start time, so neither can be
            // returned and the next id, 3, is handed out.
            var fourth = gm.GetOrCreateOpenInstance(99, c[2])!;
            Assert.Equal(3, fourth.GameId);
        });
        Assert.Equal([1, 1, 2], clients.Select(w => In(w, () => Grid.GameManager.CurrentInstance.GameId)));
        // The index counts places within a client's own match, so the third client is 0 again.
        Assert.Equal([0, 1, 0], clients.Select(w => In(w, () => Grid.NetworkManager.PlayerIndex)));
    }
}
