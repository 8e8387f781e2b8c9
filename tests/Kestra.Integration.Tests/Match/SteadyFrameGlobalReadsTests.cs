using Kestra.Client;
using Kestra.Engine;
using Xunit.Abstractions;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Once a match is under way its components act on what they were given (their match, its bus, ball and players,
/// the role): the steady frames of a whole offline match read the global accessors (Grid's managers, the local match,
/// a static manager instance) nowhere, counted by the accessors themselves in debug builds. A component taking what it needs at its creation or start is its start-up, not counted.
/// </summary>
public class SteadyFrameGlobalReadsTests(ITestOutputHelper output)
{
    // As the match bench: the frames after kick-off that fill pools and play the first throw-out are start-up.
    const int SettleFrames = 500;

    /// <summary>
    /// Reads still made in play, each "accessor from reader &lt;- its caller" (namespace Kestra.Game left out): none.
    /// The list only shrinks: a site not listed fails the test, and so does a listed one that no longer reads.
    /// </summary>
    static readonly HashSet<string> KnownSites = [];

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_steady_frames_of_an_offline_match_read_no_global_accessor_beyond_the_known_sites(int seed, bool presents)
    {
        using var world = Kestra.Game.Content.GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "reads " + seed, Presents = presents });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        for (int i = 0; i < SettleFrames && !run.Done(world); i++) world.Step();
        SteadyReads.AssertOnlyKnownSites(world, () =>
        {
            long frames = 0;
            while (!run.Report.Finished && !run.Done(world)) { world.Step(); frames++; }
            return frames;
        }, KnownSites, output);
        Assert.True(run.Report.Finished, "the match did not reach time-up");
    }
}
