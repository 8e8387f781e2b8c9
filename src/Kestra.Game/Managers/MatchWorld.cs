using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Managers;

/// <summary>
/// One match of the match server in a world of its own: its pitch at the origin, its ball, keeper, power-ups and
/// its players' copies, its own physics, routines, bus and network entities, and a server that is the match's
/// view of the hub's (see <see cref="NetMatchRoute"/>). The world is made on its first frame, on the thread that
/// steps it, and let go by the hub. Whatever fails inside it stays inside it: a frame that throws ends this match
/// (its players are closed, so their clients leave it as from a lost server), never another.
/// </summary>
public sealed class MatchWorld : IMatchStep
{
    readonly World _hub;
    readonly NetServer _server;
    readonly int _seed;
    readonly LogLevel _logLevel;
    readonly List<LogEntry> _log = [];
    readonly NetMatchRoute _route;
    // The match logged since its last hand-back: most frames log nothing, and then the hub leaves the list alone.
    bool _logged;
    World? _world;
    Exception? _fault;

    internal MatchWorld(World hub, K_GameManager.GameInstance match, NetServer server, int seed)
    {
        _hub = hub;
        Match = match;
        _server = server;
        _route = server.MatchRoute!;
        _seed = seed;
        _logLevel = hub.Log.SinkLevel;
    }

    public K_GameManager.GameInstance Match { get; }

    /// <summary>The match's world, once its first frame has made it.</summary>
    public World? World => _world;

    /// <summary>The crossing between the hub's socket and this match.</summary>
    public NetMatchRoute Route => _route;

    /// <summary>A frame of this match threw; the hub ends the match.</summary>
    public bool Faulted => _fault is not null;

    /// <summary>The hub let the match go: it is no longer stepped, and its world goes after the frame.</summary>
    public bool Retired { get; private set; }

    /// <summary>A test's way to make one match's frame fail, as a fault in its code would.</summary>
    internal Action? BeforeFrame { get; set; }

    internal void Retire() => Retired = true;

    /// <summary>
    /// One frame of the match, on whichever pool thread takes it; never throws. True when the hub has something to
    /// do for it after the frame (<see cref="Hand"/>, or letting it go): told while the match's objects are still at
    /// hand, so that the hub reads nothing of a match that left it nothing.
    /// </summary>
    public bool Step()
    {
        if (Retired || _fault is not null) return true;
        try
        {
            _world ??= Make();
            BeforeFrame?.Invoke();
            _world.Step();
        }
        catch (Exception e)
        {
            _fault = e;
            return true;
        }
        return _logged || _route.LeftForHub || Match.Ended;
    }

    World Make()
    {
        var content = _hub.Services.Find<MatchWorldContent>() ?? throw new InvalidOperationException("The server's world has no content to make a match's world with.");
        var world = content.Create(new WorldOptions
        {
            Name = $"match {Match.GameId}",
            Clock = new HubClock(_hub.Clock),
            Seed = _seed,
            Presents = _hub.Presents,
        });
        // The hub's log is the server's: the match's lines go there, after its frame, on the hub's thread.
        world.Log.SinkLevel = _logLevel;
        world.Log.Sink = entry =>
        {
            _log.Add(entry);
            _logged = true;
        };
        world.Services.Register(new NetworkLaunch { IsServer = true, Settings = _server.Settings, MatchServer = _server });
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Boot(GameContent.NetworkMapSceneIndex);
        var gm = Grid.GameManager;
        gm.HostMatch(Match);
        gm.SpawnSceneObjects(Match);
        return world;
    }

    /// <summary>Hub, between frames: the match's log lines, its sends and closes, and a fault, if one came.</summary>
    internal void Hand()
    {
        if (_logged) HandLog();
        if (_fault is { } fault && !Retired)
        {
            _hub.Log.Write(LogLevel.Error, $"Match {Match.GameId} failed and ends: {fault}");
            foreach (var connection in Match.Connections)
                if (connection is not null) Route.Hub.Disconnect(connection);
        }
        _route.DrainOutgoing();
    }

    void HandLog()
    {
        foreach (var entry in _log) _hub.Log.Write(entry.Level, entry.Text);
        _log.Clear();
        _logged = false;
    }

    /// <summary>Hub: ends the world; nothing it still sends leaves.</summary>
    internal void Dispose()
    {
        Retired = true;
        Route.Close();
        if (_world is not { } world) return;
        _world = null;
        try { world.Dispose(); }
        catch (Exception e) { _hub.Log.Write(LogLevel.Error, $"The world of match {Match.GameId} did not close cleanly: {e}"); }
        HandLog();
    }

    /// <summary>The hub's time: every match's frame sees the hub's clock of that frame.</summary>
    sealed class HubClock(IClock hub) : IClock
    {
        public bool IsRealTime => false;
        public double Now => hub.Now;
        public void Tick() { }
    }
}
