using Kestra.Client;
using Kestra.Engine;
using Kestra.Integration.Tests.Network;
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Online;

/// <summary>
/// Online matches as the programs play them: one match server world and client worlds, each running the client
/// program's online run (its autoplayer and report), in one process over loopback UDP on virtual clocks. With a
/// lossy relay, every datagram between the clients and the server passes through it.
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
        public void In(Action act) => MatchServerRig.In(World, act);
        public bool Stopped { get; set; }
    }

    readonly List<Client> _clients = [];

    public OnlineRig(double disconnectTimeout = 5, double loss = 0, double delay = 0)
    {
        Servers = new MatchServerRig(disconnectTimeout);
        if (loss > 0 || delay > 0)
        {
            var clock = Server.Clock;
            Relay = new LossyRelay(Servers.Port, () => clock.Now, seed: 7) { LossRate = loss, Delay = delay };
        }
    }

    public MatchServerRig Servers { get; }
    public World Server => Servers.Server;
    public LossyRelay? Relay { get; }
    public IReadOnlyList<Client> Clients => _clients;

    /// <summary>
    /// Clients step on threads of their own, all at once, as a load benchmark's bots do; each frame still waits
    /// for every client, so what a client sees does not hang on the threads' timing.
    /// </summary>
    public bool ClientsOnThreads { get; init; }

    /// <summary>The server's keepers let more shots in (two autoplayers seldom score), so goals are there to compare.</summary>
    public float? KeeperGoalChance { get; set; }

    public Client AddClient(int seed, Action<K_GoogleCloud.SaveState>? profile = null)
    {
        var output = new StringWriter();
        var world = GameContent.CreateWorld(new WorldOptions { Name = "client " + seed, Clock = new VirtualClock(), Seed = seed });
        var options = new ClientOptions { Seed = seed, ServerHost = "127.0.0.1", ServerPort = Relay?.Port ?? Servers.Port };
        var run = new OnlineMatchRun(world, options, output);
        if (profile is not null)
            world.SceneLoaded += s => { if (s.Index == (int)LevelIndex.Title) profile(Grid.SaveStateManager.CurrentSaveState); };
        world.Boot(0);
        var client = new Client(world, run, output);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client program that stops: it leaves the match as the program does when it ends.</summary>
    public void Stop(Client client)
    {
        client.Stopped = true;
        client.In(() => Grid.NetworkManager.Shutdown());
    }

    public void Step()
    {
        foreach (var c in _clients)
            if (!c.Stopped && !c.Run.Done) c.Run.BeforeFrame();
        if (KeeperGoalChance is { } chance)
            MatchServerRig.In(Server, () =>
            {
                foreach (var match in Grid.GameManager.RunningGames)
                    if (match.Genzo.Exists()) match.Genzo.BaseGoalChancePercentage = chance;
            });
        Servers.Step();
        Relay?.Pump();
        if (ClientsOnThreads) StepClientsOnThreads();
        else
            foreach (var c in _clients)
                if (!c.Stopped) c.World.Step();
        Relay?.Pump();
    }

    void StepClientsOnThreads()
    {
        var threads = new List<Thread>(_clients.Count);
        Exception? failure = null;
        foreach (var c in _clients)
        {
            if (c.Stopped) continue;
            var thread = new Thread(() =>
            {
                try { c.World.Step(); }
                catch (Exception e) { failure = e; }
            });
            thread.Start();
            threads.Add(thread);
        }
        foreach (var thread in threads) thread.Join();
        if (failure is not null) throw new InvalidOperationException("A client's frame failed on its thread.", failure);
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

    public void Run(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Every error the worlds logged, one line each, named by world; empty when there is none.</summary>
    public static string Errors(params World[] worlds) =>
        string.Join("\n", worlds.SelectMany(w => w.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => w.Name + ": " + e.Text)));

    /// <summary>Every message a world refused from its peers, one line each; empty when each side took all the other sent.</summary>
    public static string Refusals(params World[] worlds) =>
        string.Join("\n", worlds.SelectMany(w => w.Log.Entries.Where(e => e.Text.StartsWith("Dropped a message")).Select(e => w.Name + ": " + e.Text)));

    public void Dispose()
    {
        foreach (var c in _clients) c.World.Dispose();
        Relay?.Dispose();
        Servers.Dispose();
    }
}
