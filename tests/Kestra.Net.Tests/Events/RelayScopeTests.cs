/*
 * Tests the server's part between two clients: client A raises pings, the server's hub asks its
 * relay scope whether each may go on, and a recorder on B's hub shows what got through. The rig
 * must be pumped for anything to move. The last test leaves events out and reports offences
 * straight to the server, which closes the connection of a repeat offender.
 */
namespace Kestra.Net.Tests.Events;

/// <summary>What the server passes on of a client's event, and the offences its owner reports.</summary>
public sealed class RelayScopeTests : IDisposable
{
    readonly LoopbackRig _rig = new();
    readonly NetServer _server;
    readonly NetClient _a, _b;
    readonly NetEvents _serverEvents, _aEvents, _bEvents;
    readonly PingRecorder _heardByB = new();

    public RelayScopeTests()
    {
        _server = _rig.StartServer();
        // The order of these two calls matters: the tests take Connections[0] to be A and
        // Connections[1] to be B.
        _a = _rig.Connect(_server);
        _b = _rig.Connect(_server);
        _serverEvents = new NetEvents(_server, Table(), new NetEventListeners());
        _aEvents = new NetEvents(_a, Table(), new NetEventListeners());
        _bEvents = new NetEvents(_b, Table(), new NetEventListeners());
        _bEvents.Listeners.Add(_heardByB);
    }

    public void Dispose() => _rig.Dispose();

    static NetEventRegistry Table()
    {
        var table = new NetEventRegistry();
        table.Register(new PingHandler());
        return table;
    }

    void PingFromA(int value)
    {
        var ping = _aEvents.Create<IPing>();
        ping.Value = value;
        _aEvents.Raise(ping);
    }

    [Fact]
    public void The_server_passes_on_only_what_its_relay_scope_allows()
    {
        var asked = new List<(int Value, int From, int To)>();
        _serverEvents.RelayScope = (e, from, to) =>
        {
            int value = ((IPing)e).Value;
            asked.Add((value, from.Id, to.Id));
            return value % 2 == 0;
        };
        PingFromA(1);
        PingFromA(2);
        PingFromA(3);
        PingFromA(4);
        Assert.True(_rig.Pump(() => _heardByB.Values.Count == 2));
        // The condition is never true, so this pumps on to the limit; a ping wrongly passed on
        // late would then show in the check below.
        _rig.Pump(() => false, 20);
        Assert.Equal([2, 4], _heardByB.Values);
        // The scope is asked about A to B only, never about sending a ping back to its raiser.
        Assert.All(asked, q => Assert.Equal((_server.Connections[0].Id, _server.Connections[1].Id), (q.From, q.To)));
    }

    [Fact]
    public void A_failing_relay_scope_passes_nothing_on_and_is_logged()
    {
        _serverEvents.RelayScope = (_, _, _) => throw new InvalidOperationException("scope bug");
        PingFromA(7);
        // There is no arrival to wait for, so the rig is pumped for a fixed while before the list
        // is checked for being empty.
        _rig.Pump(() => false, 20);
        Assert.Empty(_heardByB.Values);
        Assert.Contains(_rig.Log.Entries, e => e.Text.Contains("scope bug"));
        // A scope that throws counts as a refusal, and the client whose event was being relayed is
        // not dropped for it.
        Assert.True(_a.IsConnected);
    }

    [Fact]
    public void Offences_the_owner_reports_count_like_unreadable_messages_and_close_a_repeat_offender()
    {
        var offender = _server.Connections[0];
        _server.ReportOffence(offender, "an event for someone else");
        Assert.Equal(1, offender.MessagesRejected);
        // With the offence above, this makes one more than the limit.
        for (int i = 0; i < _server.Settings.BadMessageLimit; i++) _server.ReportOffence(offender, "again");
        Assert.True(_rig.Pump(() => !_a.IsConnected));
        Assert.True(_b.IsConnected);
    }
}
