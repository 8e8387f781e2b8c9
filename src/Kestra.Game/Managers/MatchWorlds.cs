using Kestra.Net;

namespace Kestra.Game.Managers;

/// <summary>
/// The match server's matches, each in a world of its own (<see cref="MatchWorld"/>), stepped on a fixed pool of
/// threads (<see cref="NetSettings.MatchThreads"/>). The hub's world keeps the socket, the frame clock and the
/// pairing on its own thread; at its network send it hands its matches to the pool, each match stepped by one
/// thread, waits for all of them, then takes in what they sent and flushes. So no match runs while the hub does,
/// and every crossing between them (see <see cref="NetMatchRoute"/>) changes hands at that wait.
/// </summary>
public sealed class MatchWorlds : IDisposable
{
    readonly World _hub;
    readonly NetServer _server;
    readonly List<MatchWorld> _matches = [];
    MatchPool? _pool;

    internal MatchWorlds(World hub, NetServer server)
    {
        _hub = hub;
        _server = server;
    }

    /// <summary>The matches with worlds of their own, in the order they opened.</summary>
    public IReadOnlyList<MatchWorld> Matches => _matches;

    /// <summary>The threads the matches are stepped on.</summary>
    public int Threads => _pool?.Threads ?? ThreadsWanted;

    int ThreadsWanted => _server.Settings.MatchThreads > 0 ? _server.Settings.MatchThreads : Environment.ProcessorCount;

    /// <summary>
    /// Hub: the pairing confirmed a match: it gets a world of its own (made at its first frame), and its players'
    /// traffic goes there from now on. A match that has one already takes its players in again (a newcomer in an
    /// emptied slot).
    /// </summary>
    public MatchWorld Open(K_GameManager.GameInstance match)
    {
        // A match's own world never steps its list (see NetworkSessionSystem.OnSend).
        if (_server.MatchRoute is not null) throw new InvalidOperationException("A match's own world opens no matches of its own.");
        var own = match.OwnWorld;
        if (own is null || own.Retired)
        {
            own = new MatchWorld(_hub, match, _server.ForMatch(), _hub.Random.Range(int.MinValue, int.MaxValue));
            match.OwnWorld = own;
            _matches.Add(own);
        }
        foreach (var connection in match.Connections)
            if (connection is not null) own.Route.Join(connection);
        return own;
    }

    /// <summary>Hub, at its network send: every match's frame, then what they sent, then the ended matches let go.</summary>
    public void Step()
    {
        if (_matches.Count == 0) return;
        // A retired match's step does nothing, and between frames the list holds few: the pool takes the list as it
        // stands, instead of a pass that would read every match once more to leave those out.
        // Every match before the first that left the hub something would be read for nothing, cold by now. From that
        // one on, each is looked at as it comes: handing one back closes connections and ends matches, which a later
        // one may show.
        int first = (_pool ??= new MatchPool(ThreadsWanted, NetServer.BeginMatchTurn, NetServer.EndMatchTurn)).Run(_matches);
        if (first < 0) return;
        var gm = Grid.GameManager;
        for (int i = first; i < _matches.Count; i++)
        {
            var match = _matches[i];
            match.Hand();
            if ((match.Match.Ended || match.Faulted) && !match.Retired) gm.RemoveInstance(match.Match);
            if (!match.Retired) continue;
            match.Dispose();
            _matches.RemoveAt(i--);
        }
    }

    /// <summary>Ends every match's world and the pool's threads.</summary>
    public void Dispose()
    {
        foreach (var match in _matches) match.Dispose();
        _matches.Clear();
        _pool?.Dispose();
        _pool = null;
    }
}
