using Kestra.Engine;
using Kestra.Game.Managers;
using Kestra.Integration.Tests.Match;
using Xunit.Abstractions;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// A match's own world on the server, once the match is under way, reads the global accessors (Grid's managers, the
/// local match, a static manager instance) nowhere: its components act
/// on the match, role and managers they took at their start. Counted by the accessors themselves in debug builds.
/// </summary>
public class MatchWorldGlobalReadsTests(ITestOutputHelper output)
{
    const double SettleSeconds = 10, SteadySeconds = 60;

    /// <summary>
    /// Reads still made in play, each "accessor from reader &lt;- its caller" (namespace Kestra.Game left out): none.
    /// The list only shrinks: a site not listed fails the test, and so does a listed one that no longer reads.
    /// </summary>
    static readonly HashSet<string> KnownSites = [];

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
