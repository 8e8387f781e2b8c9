using Kestra.Client;
using Kestra.Engine;
using Kestra.Game;
using Kestra.Integration.Tests.Network;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// Online matches as the programs play them: one match server world and client worlds, each running the client
/// program's online run (its autoplayer and report), in one process over loopback UDP on virtual clocks.
/// </summary>
sealed class OnlineRig : IDisposable
{
    public sealed class Client(World world, OnlineMatchRun run, StringWriter output)
    {
        public World World { get; } = world;
        public OnlineMatchRun Run { get; } = run;
        public StringWriter Output { get; } = output;
        public MatchReport Report => Run.Report;
        public T In<T>(Func<T> read) => MatchServerRig.In(World, read);
    }

    readonly List<Client> _clients = [];

    public OnlineRig(double disconnectTimeout = 5) => Servers = new MatchServerRig(disconnectTimeout);

    public MatchServerRig Servers { get; }
    public World Server => Servers.Server;
    public IReadOnlyList<Client> Clients => _clients;

    public Client AddClient(int seed)
    {
        var output = new StringWriter();
        var world = GameContent.CreateWorld(new WorldOptions { Name = "client " + seed, Clock = new VirtualClock(), Seed = seed });
        var options = new ClientOptions { Seed = seed, ServerHost = "127.0.0.1", ServerPort = Servers.Port };
        var run = new OnlineMatchRun(world, options, output);
        world.Boot(0);
        Servers.Adopt(world);
        var client = new Client(world, run, output);
        _clients.Add(client);
        return client;
    }

    /// <summary>The server's keepers let more shots in (two autoplayers seldom score), so goals are there to compare.</summary>
    public float? KeeperGoalChance { get; set; }

    public void Step()
    {
        foreach (var c in _clients)
            if (!c.Run.Done) c.Run.BeforeFrame();
        if (KeeperGoalChance is { } chance)
            MatchServerRig.In(Server, () =>
            {
                foreach (var match in Grid.GameManager.RunningGames)
                    if (match.Genzo.Exists()) match.Genzo.BaseGoalChancePercentage = chance;
                return 0;
            });
        Servers.Step();
    }

    public bool RunUntil(Func<bool> condition, double seconds)
    {
        for (int i = 0, n = (int)(seconds / 0.02); i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Every error the worlds logged, one line each, named by world; empty when there is none.</summary>
    public static string Errors(params World[] worlds) =>
        string.Join("\n", worlds.SelectMany(w => w.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => w.Name + ": " + e.Text)));

    public void Dispose() => Servers.Dispose();
}
