using System.Reflection;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Menus;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// The title the way back from a match puts in is built at the match's load. A world that builds it there and one
/// that builds it on the way back must stand the same, field for field over everything the world reaches, at every
/// point after: back on the title, after frames on it, and after a second match and its way back.
/// </summary>
public class TitleBuiltAheadTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(8, false)]
    public void A_world_whose_title_is_built_ahead_stands_as_one_that_builds_it_on_the_way_back(int seed, bool presents)
    {
        string root = Path.Combine(Path.GetTempPath(), "kestra-ahead-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both worlds start from the same data folder: the installation's identity, made at random, is in it.
            string start = Path.Combine(root, "start"), data = Path.Combine(root, "run");
            Directory.CreateDirectory(start);
            using (var first = Kestra.Game.Content.GameContent.CreateWorld(Options(seed, presents, start)))
            {
                first.Boot(0);
                Assert.True(first.RunUntil(() => first.ActiveScene?.Index == (int)LevelIndex.Title, 600));
            }
            var ahead = OnNewThread(() => Play(seed, presents, builtAhead: true, start, data));
            var fresh = OnNewThread(() => Play(seed, presents, builtAhead: false, start, data));
            Assert.Equal(fresh.Count, ahead.Count);
            for (int i = 0; i < fresh.Count; i++)
            {
                Assert.Equal(fresh[i].Point, ahead[i].Point);
                Assert.Equal(fresh[i].Frame, ahead[i].Frame);
                var diff = ObjectGraph.FirstDifference(fresh[i].Graph, ahead[i].Graph);
                Assert.True(diff is null, $"{ahead[i].Point}: {diff}");
                // And the world that builds ahead did: a title waits in it while a match is up (the first match's was
                // put in on the way back, or the second would not be built), never in the other.
                Assert.Equal(ahead[i].MatchUp, ahead[i].TitleWaiting);
                Assert.False(fresh[i].TitleWaiting);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    sealed record Checkpoint(string Point, long Frame, ObjectGraph Graph, bool MatchUp, bool TitleWaiting);

    static readonly FieldInfo Staged = typeof(World).GetField("_staged", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Whether a scene is built ahead (and the one waiting) is all the two worlds are told apart by. Left out besides: what the templates
    // and animator controllers every world of the process shares make once (the other world's run makes it too).
    static readonly (Type Type, string Field)[] Unlike =
    [
        (typeof(SceneDefinition), nameof(SceneDefinition.BuiltAhead)),
        (typeof(World), "_staged"),
        (typeof(Template), "_cloneName"),
    ];

    static bool Skipped(FieldInfo f) =>
        Unlike.Any(u => f.DeclaringType == u.Type && (f.Name == u.Field || f.Name == $"<{u.Field}>k__BackingField"))
        || f.FieldType == typeof(AnimatorController) || f.FieldType.Name == "CompiledController";

    // A world takes the object tables the thread's last world left (see ObjectTables): each starts with none here.
    static T OnNewThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() => { try { result = work(); } catch (Exception ex) { failed = ex; } });
        thread.Start();
        thread.Join();
        if (failed is not null) throw new InvalidOperationException("The world's run failed.", failed);
        return result;
    }

    static readonly DateTime Moment = new(2026, 3, 1, 12, 0, 0);

    static WorldOptions Options(int seed, bool presents, string data) =>
        new() { Clock = new VirtualClock(), Seed = seed, Name = "ahead", Presents = presents, DataPath = data, StartDate = Moment };

    static List<Checkpoint> Play(int seed, bool presents, bool builtAhead, string start, string data)
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        foreach (var file in Directory.GetFiles(start, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(data, Path.GetRelativePath(start, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var points = new List<Checkpoint>();
        using var world = Kestra.Game.Content.GameContent.CreateWorld(Options(seed, presents, data));
        // The device's local time and the analytics lines' times start at a fixed moment, not at the machine's clock.
        world.Services.Register<Kestra.Services.IDeviceInfo>(new Kestra.Services.LocalDevice(world) { StartTime = Moment });
        world.Services.Register<Kestra.Services.IAnalytics>(new Kestra.Services.LocalAnalytics(data) { UtcNow = static () => Moment });
        if (!builtAhead) world.Scenes.Find((int)LevelIndex.Game)!.BuiltAhead = null;
        var run = new OfflineMatchRun(world, new ClientOptions { Seed = seed }, TextWriter.Null);
        void Note(string point) => points.Add(new Checkpoint(point, world.Time.Frame, ObjectGraph.Of(world, Skipped),
            world.ActiveScene?.Index == (int)LevelIndex.Game, Staged.GetValue(world) is not null));

        world.Boot(0);
        while (!run.Done(world)) world.Step();
        Note("back on the title");
        world.RunFrames(300);
        Note("300 frames on the title");

        // The player starts another match, and is back on the title after it.
        run.Player.Finished = false;
        Assert.True(world.RunUntil(() => world.ActiveScene?.Index == (int)LevelIndex.Game, 600));
        Note("the second match loaded");
        Assert.True(world.RunUntil(() => world.ActiveScene?.Index == (int)LevelIndex.Title, 20_000));
        Note("back on the title again");
        // Held on the title for these frames (else the player starts a third match within them), then let go.
        run.Player.Finished = true;
        world.RunFrames(100);
        Note("100 frames later");
        Assert.Equal((int)LevelIndex.Title, world.ActiveScene?.Index);
        run.Player.Finished = false;
        Assert.True(world.RunUntil(() => world.ActiveScene?.Index == (int)LevelIndex.Game, 600));
        Note("the third match loaded");
        return points;
    }
}
