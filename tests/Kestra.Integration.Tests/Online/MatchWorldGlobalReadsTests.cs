using Kestra.Engine;
using Kestra.Game.Managers;
using Kestra.Integration.Tests.Match;
using Xunit.Abstractions;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// A match's own world on the server, once the match is under way, reads the global accessors (Grid's managers, the
/// local match, a static manager instance) nowhere beyond a shrinking list of event-driven sites: its components act
/// on the match, role and managers they took at their start. Counted by the accessors themselves in debug builds.
/// </summary>
public class MatchWorldGlobalReadsTests(ITestOutputHelper output)
{
    const double SettleSeconds = 10, SteadySeconds = 60;

    /// <summary>Reads still made in play, each "accessor from reader &lt;- its caller" (namespace Kestra.Game left out).</summary>
    static readonly HashSet<string> KnownSites =
    [
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.K_EntitySerializer.PlaceOnPitch",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.K_PowerUpSerializer.OnGameIdChanged",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.NetworkObjects.Attach",
        "Grid from Network.Entities.K_EntitySerializer.Bind <- Network.Entities.NetworkObjects.Attach",
        "Grid from Network.Entities.K_PowerUpSerializer.OnGameIdChanged <- Kestra.Net.NetState.Notify",
        "Grid from Network.Entities.NetworkChecks.MayRelay <- Kestra.Net.NetEvents.RelayAllowed",
        "Grid from Network.Entities.NetworkChecks.SendersMatch <- Network.Entities.NetworkChecks.SendersSlot",
        "Grid from Network.Entities.NetworkObjects.Attach <- Managers.Roles.ServerRole.AttachForMatch",
        "Grid from Network.Entities.NetworkObjects.ServerPitchOf <- Network.Entities.K_EntitySerializer.PlaceOnPitch",
        "Grid from PowerUps.PowerUpNetwork.Attach <- PowerUps.K_PowerUpSpawn.AttachOnline",
        "Grid from PowerUps.PowerUpNetwork.RaisePickedUp <- PowerUps.K_PowerUp.PickUpOnServer",
    ];

    [Fact]
    public void The_steady_frames_of_a_server_match_world_read_no_global_accessor_beyond_the_known_sites()
    {
        using var rig = new OnlineRig();
        var clients = Enumerable.Range(0, 2).Select(i => rig.AddClient(seed: 80 + i)).ToList();
        Assert.True(rig.RunUntil(() => clients.All(c => c.Report.Started), 90), "the match did not start");
        var match = Assert.Single(In(rig.Server, () => Grid.GameManager.RunningGames.ToList()));
        var world = match.OwnWorld!.World!;
        rig.Run(SettleSeconds);
        SteadyReads.AssertOnlyKnownSites(world, () =>
        {
            long frameBefore = world.Time.Frame;
            rig.Run(SteadySeconds);
            return world.Time.Frame - frameBefore;
        }, KnownSites, output);
        Assert.True(match.GameIsRunning, "the match stopped");
    }
}
