/*
 * Checks which peers run a network event, depending on its type and on who raises it. NetRig holds
 * four peers, each with its own world and a listener that records what ran there. A test raises or
 * sends an event inside one peer's world, lets the rig run, and compares the names of the peers
 * that recorded it. Raise follows the event's routing rules, while Send goes to one connection
 * past them.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

/// <summary>A server with three clients: A and B play match 1, C plays match 2.</summary>
public sealed class EventRouteTests : IDisposable
{
    readonly NetRig _rig = new();
    readonly NetRig.Peer _server, _a, _b, _c;
    readonly NetConnection[] _match1;

    public EventRouteTests()
    {
        _server = _rig.StartServer();
        _a = _rig.Connect(_server, "A");
        _b = _rig.Connect(_server, "B");
        _c = _rig.Connect(_server, "C");
        // Relies on the session listing connections in the order they were made, so the first two
        // are A and B.
        _match1 = [.. _server.Session.Connections.Take(2)];
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// This order fixes the order of the names Ran returns, which the tests compare as sequences.
    /// </summary>
    NetRig.Peer[] Everyone => [_server, _a, _b, _c];

    /// <summary>Lets everything land, then tells which peers ran which events, and clears the records.</summary>
    string[] Ran(string name)
    {
        _rig.Run(6);
        var ran = Everyone.Where(p => p.Listener.Names.Contains(name)).Select(p => p.World.Name).ToArray();
        // Cleared on all peers, whatever their events were called, so the next check sees only
        // what was raised since.
        foreach (var peer in Everyone) peer.Listener.Clear();
        return ran;
    }

    [Fact]
    public void A_shot_raised_by_a_client_runs_everywhere_but_on_the_raiser()
    {
        _a.In(() =>
        {
            var shot = _a.Events.Create<IShootBallEvent>();
            shot.GameID = 1;
            shot.Angle = 90;
            _a.Events.Raise(shot);
        });
        Assert.Equal(["server", "B", "C"], Ran(nameof(ShootBallEvent)));
    }

    [Fact]
    public void A_client_to_server_event_runs_only_on_the_server_and_goes_no_further()
    {
        _a.In(() => _a.Events.Raise(_a.Events.Create<IClientReady>()));
        Assert.Equal(["server"], Ran(nameof(ClientReady)));
    }

    [Fact]
    public void Sends_to_a_match_reach_its_two_players_only_and_do_not_run_on_the_server()
    {
        _server.In(() =>
        {
            var stolen = _server.Events.Create<IBallStolenEvent>();
            stolen.GameID = 1;
            stolen.NewOwnerID = 1;
            foreach (var connection in _match1) Assert.True(_server.Events.Send(stolen, connection));
        });
        _rig.Run(6);
        // Asks for exactly one event on each player, so a double delivery fails too. Properties
        // holds text, hence "1" for the owner ID.
        Assert.All(new[] { _a, _b }, p => Assert.Equal("1", Assert.Single(p.Listener.Events).Properties["NewOwnerID"]));
        Assert.Empty(_c.Listener.Events);
        Assert.Empty(_server.Listener.Events);
    }

    [Fact]
    public void Events_raised_by_the_rules_on_the_server()
    {
        _server.In(() => _server.Events.Raise(_server.Events.Create<IPopCutouts>()));
        Assert.Equal(["server", "A", "B", "C"], Ran(nameof(PopCutouts)));

        _server.In(() => _server.Events.Raise(_server.Events.Create<IGenzoMug>()));
        Assert.Equal(["A", "B", "C"], Ran(nameof(GenzoMug)));

        // Raised on the server, this one reaches nobody, not even the server itself.
        _server.In(() => _server.Events.Raise(_server.Events.Create<IPokeBack>()));
        Assert.Empty(Ran(nameof(PokeBack)));
    }

    [Fact]
    public void An_event_meant_for_clients_raised_on_a_client_goes_nowhere()
    {
        _a.In(() => _a.Events.Raise(_a.Events.Create<ITakeBallEvent>()));
        Assert.Empty(Ran(nameof(TakeBallEvent)));
    }

    [Fact]
    public void Events_only_the_server_raises_are_refused_from_a_client()
    {
        _a.In(() => _a.Events.Raise(_a.Events.Create<IConfirmHitEvent>()));
        Assert.Empty(Ran(nameof(ConfirmHitEvent)));
        // The refusal happens on the client that raised it, and is logged there as an error.
        Assert.Equal(1, _a.World.Log.ErrorCount);

        // Sent past the rules, it is dropped on arrival, as is an event meant for clients.
        _a.In(() =>
        {
            // Send skips the check made by Raise, so both events do reach the server and its own
            // check on arrival has to stop them.
            _a.Events.Send(_a.Events.Create<IBothPlayersJoinedEvent>(), _a.Client.ServerConnection!);
            _a.Events.Send(_a.Events.Create<ITakeBallEvent>(), _a.Client.ServerConnection!);
        });
        Assert.Empty(Ran(nameof(BothPlayersJoinedEvent)));
        // Counts one refusal for each of the two events. This is also what covers ITakeBallEvent
        // here, as Ran is asked only about the other and then clears the records.
        Assert.Equal(2, _server.World.Log.Entries.Count(e => e.Text.Contains("is not accepted from a client")));
        // A refused event costs the client its event, not its connection.
        Assert.True(_a.Client.IsConnected);
    }

    [Fact]
    public void A_listener_switched_off_hears_nothing_until_registered_again()
    {
        _b.In(() => _b.Listener.Enabled = false);
        _a.In(() => _a.Events.Raise(_a.Events.Create<IShootBallEvent>()));
        Assert.DoesNotContain("B", Ran(nameof(ShootBallEvent)));

        // Register alone brings the listener back; Enabled is not set by the test.
        _b.In(_b.Listener.Register);
        _a.In(() => _a.Events.Raise(_a.Events.Create<IShootBallEvent>()));
        Assert.Contains("B", Ran(nameof(ShootBallEvent)));
    }

    [Fact]
    public void The_session_callbacks_reach_the_listeners()
    {
        // Added after A, B and C have joined, so the only connection the server's listener can
        // report is D's.
        var server = _server.World.CreateObject("callbacks").AddComponent<SessionCallbacks>();
        var c = _c.World.CreateObject("callbacks").AddComponent<SessionCallbacks>();
        _rig.Connect(_server, "D");
        _c.In(_c.Client.Disconnect);
        _rig.Run(10);
        // The list keeps the order of the calls, so D's arrival must be reported before C's
        // departure.
        Assert.Equal(["client connected", "client disconnected"], server.Calls);
        Assert.Equal(["disconnected from server"], c.Calls);
    }

    sealed class SessionCallbacks : NetworkEventListener
    {
        public List<string> Calls { get; } = [];
        public override void OnClientConnected(NetConnection connection) => Calls.Add("client connected");
        public override void OnClientDisconnected(NetConnection connection) => Calls.Add("client disconnected");
        public override void OnDisconnectedFromServer(NetConnection connection) => Calls.Add("disconnected from server");
    }
}
