using Kestra.Client;
using Kestra.Engine;

namespace Kestra.Integration.Tests.Match;

/// <summary>Plays whole offline matches from the first screen the way the program does, on a virtual clock.</summary>
static class MatchHarness
{
    public sealed record Result(int Seed, bool Finished, int Errors, string FirstError, MatchReport Report, string Summary, long Frames);

    public static Result Play(int seed) => Play(seed, presents: true);

    /// <summary>Plays one seed's match; <paramref name="presents"/> false plays it as the server and the bench do.</summary>
    public static Result Play(int seed, bool presents)
    {
        var output = new StringWriter();
        var options = new ClientOptions { Seed = seed };
        using var world = Kestra.Game.Content.GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "match " + seed, Presents = presents });
        var run = new OfflineMatchRun(world, options, output);
        world.Boot(0);
        while (!run.Done(world)) world.Step();
        var firstError = world.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error).Text ?? "";
        return new Result(seed, run.Report.Finished, world.Log.ErrorCount, firstError, run.Report, run.Report.ToJson(seed), world.Time.Frame);
    }
}
