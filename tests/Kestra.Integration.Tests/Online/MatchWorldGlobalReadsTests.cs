using System.Text.RegularExpressions;
using Kestra.Engine;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Xunit.Abstractions;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// A match's own world on the server, once the match is under way, reads the global accessors (Grid's managers, the
/// local match, a static manager instance) nowhere beyond a shrinking list of event-driven sites: its components act
/// on the match, role and managers they took at their start. Counted by the accessors themselves in debug builds.
/// </summary>
public partial class MatchWorldGlobalReadsTests(ITestOutputHelper output)
{
    const double SettleSeconds = 10, SteadySeconds = 60;

    /// <summary>Reads still made in play, each "accessor from reader &lt;- its caller" (namespace Kestra.Game left out).</summary>
    static readonly HashSet<string> KnownSites =
    [
        "Grid from Callbacks.K_NetworkManagerCallbacks.get_gm <- Callbacks.K_ServerCallbacks.EventMatch",
        "Grid from Callbacks.K_NetworkManagerCallbacks.get_gm <- Callbacks.K_ServerCallbacks.OnEvent",
        "Grid from Callbacks.K_NetworkManagerCallbacks.get_nm <- Callbacks.K_ServerCallbacks.get_Events",
        "Grid from Managers.K_GameManager+GameInstance.AttemptToSwitchBall <- Callbacks.K_ServerCallbacks.OnEvent",
        "Grid from Managers.K_GameManager+GameInstance.OnGoalSuccess <- Generic.Events.EventManager+TypedEntry`1.Deliver",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Callbacks.K_ServerCallbacks.OnEvent",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.AttackAnnouncements.CutoutDestroyed",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.AttackAnnouncements.GenzoMug",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.AttackAnnouncements.Landmines",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.AttackAnnouncements.LightningBolts",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.AttackAnnouncements.PopCutouts",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.ServerRole.ConfirmGoal",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.ServerRole.RaiseBarfCoins",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.ServerRole.RaiseCalculateGoal",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.ServerRole.RaiseGenzoShootBall",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- Managers.Roles.ServerRole.RaiseTakeBall",
        "Grid from Managers.K_GameManager+GameInstance.RaiseToPlayers <- PowerUps.PowerUpNetwork.RaisePickedUp",
        "Grid from Managers.K_NetworkManager.get_HasAuthority <- Managers.K_GameManager+GameInstance.OnGoalSuccess",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Managers.K_GameManager+GameInstance.AwardCoins",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.K_EntitySerializer.PlaceOnPitch",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.K_PowerUpSerializer.OnGameIdChanged",
        "Grid from Managers.K_NetworkManager.get_IsServerRunning <- Network.Entities.NetworkObjects.Attach",
        "Grid from Managers.K_NetworkManager.get_MatchTime <- Genzo.Attacks.K_GenzoAttacks.SeedNow",
        "Grid from Managers.Roles.AttackAnnouncements.PopCutouts <- Genzo.Attacks.K_GenzoAttacks.SendPopEvent",
        "Grid from Managers.Roles.AttackAnnouncements.get_Events <- Managers.Roles.AttackAnnouncements.CutoutDestroyed",
        "Grid from Managers.Roles.AttackAnnouncements.get_Events <- Managers.Roles.AttackAnnouncements.GenzoMug",
        "Grid from Managers.Roles.AttackAnnouncements.get_Events <- Managers.Roles.AttackAnnouncements.Landmines",
        "Grid from Managers.Roles.AttackAnnouncements.get_Events <- Managers.Roles.AttackAnnouncements.LightningBolts",
        "Grid from Managers.Roles.AttackAnnouncements.get_Events <- Managers.Roles.AttackAnnouncements.PopCutouts",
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
        var before = GlobalReads.In(world);
        long frameBefore = world.Time.Frame;
        In(world, () => GlobalReads.Trace(true));
        rig.Run(SteadySeconds);
        long frames = world.Time.Frame - frameBefore;
        var reads = GlobalReads.In(world).Zip(before, (a, b) => a - b).ToArray();
        var sites = GlobalReads.Sites(world).ToDictionary(s => Normal(s.Key), s => s.Value);
        In(world, () => GlobalReads.Trace(false));

        Assert.True(frames > 1000, $"only {frames} steady frames");
        Assert.True(match.GameIsRunning, "the match stopped");
        string figures = string.Join(", ", Enum.GetValues<GlobalReads.Accessor>().Select(a => $"{a} {reads[(int)a] / (double)frames:0.###}"));
        output.WriteLine($"{frames} steady frames; reads per frame: {figures}");
        foreach (var (site, count) in sites.OrderByDescending(s => s.Value)) output.WriteLine($"{count,8}  {site}");
        Assert.True(sites.Count < GlobalReads.TracedSites, "more read sites than a trace keeps");
        var unlisted = sites.Keys.Where(s => !KnownSites.Contains(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0,
            $"the steady frames read global accessors ({figures} per frame) from sites not listed; give the component what it reads at its start:\n"
            + string.Join("\n", unlisted.Select(s => $"{sites[s],8}  {s}")));
    }

    // Compiler-made names of lambdas and routines carry numbers that move with every edit of their class.
    static string Normal(string site) => Numbered().Replace(site.Replace("Kestra.Game.", ""), "$1");

    [GeneratedRegex(@"(b__|d__|DisplayClass)\d+(_\d+)?")]
    private static partial Regex Numbered();
}
