using Kestra.Engine;
using Kestra.Game;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Network;

public class MatchPairingTests
{
    [Fact]
    public void A_third_client_opens_a_new_match_and_never_takes_a_filled_slot()
    {
        using var rig = new MatchServerRig();
        for (int i = 0; i < 3; i++) rig.AddConnectedClient();
        In(rig.Server, () =>
        {
            var gm = Grid.GameManager;
            var c = Grid.NetworkManager.Server.Connections;
            var a = gm.GetOrCreateOpenInstance(c[0].Id, c[0])!;
            var b = gm.GetOrCreateOpenInstance(c[1].Id, c[1])!;
            var third = gm.GetOrCreateOpenInstance(c[2].Id, c[2])!;
            Assert.Same(a, b);
            Assert.NotSame(a, third);
            Assert.Equal([c[0], c[1]], a.Connections);
            Assert.Equal(2, third.GameId);
            Assert.Same(third, gm.GetInstanceByPlayerId(c[2].Id));
            Assert.True(rig.Server.Log.Contains("Spawning objects for id 1"));

            // A match whose clock has started takes nobody, even with a free slot.
            third.GameStartTime = 10;
            var fourth = gm.GetOrCreateOpenInstance(99, c[2])!;
            Assert.Equal(3, fourth.GameId);
            return 0;
        });
    }
}
