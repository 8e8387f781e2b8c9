using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Generic;
using Xunit.Abstractions;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Once a match is under way its components act on what they were given (their match, its bus, ball and players,
/// the role): the steady frames of a whole offline match, goals and spawns included, read none of the global
/// accessors (Grid's managers, the local match, a static manager instance). Counted by the accessors themselves in
/// debug builds.
/// </summary>
public class SteadyFrameGlobalReadsTests(ITestOutputHelper output)
{
    // As the match bench: the frames after kick-off that fill pools and play the first throw-out are start-up.
    const int SettleFrames = 500;

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_steady_frames_of_an_offline_match_read_no_global_accessor(int seed, bool presents)
    {
        using var world = Kestra.Game.Content.GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "reads " + seed, Presents = presents });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        for (int i = 0; i < SettleFrames && !run.Done(world); i++) world.Step();
        var before = GlobalReads.In(world);
        using (world.Enter()) GlobalReads.Trace(true);
        long frames = 0;
        while (!run.Report.Finished && !run.Done(world)) { world.Step(); frames++; }
        var reads = GlobalReads.In(world).Zip(before, (a, b) => a - b).ToArray();

        Assert.True(run.Report.Finished, "the match did not reach time-up");
        Assert.True(frames > 1000, $"only {frames} steady frames");
        string figures = string.Join(", ", Enum.GetValues<GlobalReads.Accessor>().Select(a => $"{a} {reads[(int)a] / (double)frames:0.##}"));
        output.WriteLine($"{frames} steady frames; reads per frame: {figures}");
        var sites = GlobalReads.Sites(world).OrderByDescending(s => s.Value).Select(s => $"{s.Value,8}  {s.Key}").ToList();
        foreach (var s in sites) output.WriteLine(s);
        using (world.Enter()) GlobalReads.Trace(false);
        Assert.True(reads.Sum() == 0, $"the steady frames read global accessors ({figures} per frame):\n" + string.Join("\n", sites));
    }
}
