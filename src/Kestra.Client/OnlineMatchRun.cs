using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Client;

/// <summary>
/// The program's online run: once the title menu is up it connects to the match server, the autoplayer plays the
/// local player of the match the server pairs it into, the report prints what happened, and the run stops at
/// time-up, at an automatic victory, or when no match could be joined.
/// </summary>
internal sealed class OnlineMatchRun
{
    readonly World _world;
    readonly ClientOptions _options;
    readonly TextWriter _output;
    bool _titleSeen, _connectPending;

    public OnlineMatchRun(World world, ClientOptions options, TextWriter output)
    {
        _world = world;
        _options = options;
        _output = output;
        world.Services.Register(new NetworkLaunch { ServerIP = options.ServerHost, ServerPort = options.ServerPort });
        world.SceneLoaded += ConnectAtTitle;
        Player = new AutoPlayer(world, options.Seed, online: true);
        Report = new MatchReport(world, output, GameContent.NetworkMapSceneIndex);
        Result = new MatchResultLine(output);
    }

    public AutoPlayer Player { get; }
    public MatchReport Report { get; }
    public MatchResultLine Result { get; }

    /// <summary>No match could be joined in time, or the connection failed.</summary>
    public bool JoinFailed { get; private set; }

    /// <summary>The match server went away before the match ended.</summary>
    public bool ServerLost { get; private set; }

    public bool Done => Report.Finished || Report.AutoVictory || JoinFailed || ServerLost
                        || (_options.Seconds is null && _world.Time.UnscaledNow >= OfflineMatchRun.GiveUpSeconds);

    /// <summary>Runs before each frame: the connect waits until the title scene's own start-up is over.</summary>
    public void BeforeFrame()
    {
        if (!_connectPending) return;
        _connectPending = false;
        Connect();
    }

    void ConnectAtTitle(Scene scene)
    {
        if (_titleSeen || scene.Index != (int)LevelIndex.Title) return;
        _titleSeen = _connectPending = true;
    }

    void Connect()
    {
        var world = _world;
        using var _ = world.Enter();
        var nm = Grid.NetworkManager;
        var sessions = nm.Sessions;
        sessions.Client.Connected += c => _output.WriteLine($"{world.Time.Now,7:0.00}s  connected to the match server {c.RemoteEndPoint}");
        sessions.MapLoadDone += map => _output.WriteLine($"{world.Time.Now,7:0.00}s  network map \"{map}\" loaded");
        sessions.DisconnectedFromServer += (_, reason) =>
        {
            _output.WriteLine($"{world.Time.Now,7:0.00}s  lost the match server: {reason}");
            if (!Report.Finished && !Report.AutoVictory) ServerLost = true;
        };
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Listen(MatchEvents.NetworkJoinError, () =>
        {
            _output.WriteLine($"{world.Time.Now,7:0.00}s  could not join a match");
            JoinFailed = true;
        });
        nm.OfflineMode = false;
        nm.Connect();
    }

    /// <summary>Prints the result and writes the summary file; false when no match was played to its end.</summary>
    public bool Finish()
    {
        if (JoinFailed)
        {
            _output.WriteLine("kestra: no opponent joined within the join time-out; no match was played");
            return false;
        }
        Result.Poll(_world);
        Report.PrintResult();
        bool ok = (Report.Finished || Report.AutoVictory || _options.Seconds is not null) && !ServerLost;
        return Report.WriteSummary(_options.SummaryJson, _options.Seed) && ok;
    }
}
