using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Content;

namespace Kestra.Bench;

/// <summary>The censuses' start: an offline match of the program, nothing presenting, stepped up to its kick-off.</summary>
static class KickOff
{
    public static (World World, OfflineMatchRun Run) Match(int seed)
    {
        var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = seed, Name = "bench", Presents = false });
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        world.Boot(0);
        while (!run.Report.Started && !run.Done(world)) world.Step();
        return (world, run);
    }
}
