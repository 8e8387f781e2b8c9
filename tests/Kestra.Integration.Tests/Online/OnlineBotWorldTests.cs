using Kestra.Engine;
using Kestra.Game.Managers;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// Client worlds as a load benchmark runs them in one process: stepped on threads of their own, and watched from
/// outside (the bench reads each world's registry to find its session). Every pair must still kick off.
/// </summary>
public class OnlineBotWorldTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Client_worlds_pair_and_kick_off(bool onThreads, bool registryReadAtBoot)
    {
        using var rig = new OnlineRig { ClientsOnThreads = onThreads };
        var clients = Enumerable.Range(1, 4).Select(seed => rig.AddClient(seed)).ToList();
        // Read before the bootstrap scene has made the managers: the registry fills with what it finds then.
        if (registryReadAtBoot)
            foreach (var c in clients) c.In(() => Grid.NetworkManager.Sessions.Client.IsMapLoaded);

        Assert.True(rig.RunUntil(() => clients.All(c => c.Report.Started), 30), OnlineRig.Errors([rig.Server, .. clients.Select(c => c.World)]));
        // On threads the clients' datagrams race each other, so who pairs with whom may vary; two full pairs may not.
        var pairs = clients.GroupBy(c => c.In(() => Grid.GameManager.CurrentInstance.GameId)).OrderBy(g => g.Key).ToList();
        Assert.Equal([1, 2], pairs.Select(p => p.Key));
        Assert.All(pairs, p => Assert.Equal([0, 1], p.Select(c => c.Report.LocalSlot).Order()));
        Assert.All(clients, c => Assert.Equal(2, c.In(() => Grid.GameManager.CurrentInstance.Players.Count(p => p.Exists()))));
        Assert.Equal(2, In(rig.Server, () => Grid.GameManager.RunningGames.Count(g => g.GameStartTime >= 0)));
        Assert.Equal("", OnlineRig.Errors([rig.Server, .. clients.Select(c => c.World)]));
    }
}
