/*
 * Runs a server and several clients over loopback and checks which peers see which entities. The
 * constructor connects A, B and C, notes the first two connections as match 1, starts recording
 * each peer's proxies and gives clients' players a scope test on the server. That test reads
 * _match1 whenever it is evaluated, so adding a connection to the list moves it into the match.
 * The tests spawn entities and pump the rig until an expected state shows.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

/// <summary>A server with clients A and B in match 1 and C in match 2; each client's player is scoped to its match.</summary>
public sealed class PlayerRelayTests : IDisposable
{
    readonly NetRig _rig = new();
    readonly NetRig.Peer _server, _a, _b, _c;
    readonly List<NetConnection> _match1 = [];
    readonly Dictionary<NetRig.Peer, List<NetEntity>> _proxies = [];

    public PlayerRelayTests()
    {
        _server = _rig.StartServer();
        _a = _rig.Connect(_server, "A");
        _b = _rig.Connect(_server, "B");
        _c = _rig.Connect(_server, "C");
        // Connect waits until the server counts the new connection, so the first two in the list
        // are A and B.
        _match1.AddRange(_server.Session.Connections.Take(2));
        // Track assigns CreateProxy outright, so it must run before the server's scope handler is
        // added, or that handler would be lost. The handler compares memberships: for A's player,
        // B gives true == true and is in scope, C gives true == false and is not.
        foreach (var peer in new[] { _server, _a, _b, _c }) Track(peer);
        // The server scopes a client's player to the connections of that client's match.
        _server.Entities.CreateProxy += e => e.InScope = c => _match1.Contains(e.Owner!) == _match1.Contains(c);
    }

    public void Dispose() => _rig.Dispose();

    void Track(NetRig.Peer peer)
    {
        var list = _proxies[peer] = [];
        peer.Entities.CreateProxy = e =>
        {
            e.Body = new FakeBody { Position = e.SpawnPosition };
            list.Add(e);
        };
        peer.Entities.DestroyProxy = e => list.Remove(e);
    }

    /// <summary>
    /// GameID is 1 even for C's player, as scope here depends on the owner's connection and not on
    /// the state. Slot 0 spawns at (1, 0, 2), the position the first test looks for.
    /// </summary>
    PlayerState SpawnPlayer(NetRig.Peer client, ushort slot)
    {
        var body = new FakeBody { Position = new Vector3(slot + 1, 0, 2) };
        var entity = client.In(() => client.Entities.Attach((ushort)NetworkTemplateId.Player_Template, body));
        var state = (PlayerState)entity.State;
        state.PlayerID = slot;
        state.GameID = 1;
        state.Shirt = "red";
        state.Stamina = 0.8f;
        return state;
    }

    /// <summary>
    /// Gives null until a player proxy exists, which lets callers poll it inside Pump.
    /// </summary>
    PlayerState? ProxyOn(NetRig.Peer peer) =>
        _proxies[peer].Where(e => e.TemplateId == (ushort)NetworkTemplateId.Player_Template).Select(e => (PlayerState)e.State).FirstOrDefault();

    [Fact]
    public void A_clients_player_reaches_its_partner_through_the_server_and_no_one_else()
    {
        var player = SpawnPlayer(_a, 0);
        Assert.True(_rig.Pump(() => ProxyOn(_b) is { Shirt: "red" }));
        var onB = ProxyOn(_b)!;
        Assert.Equal((1, 0), (onB.GameID, onB.PlayerID));
        Assert.Equal(0.8f, onB.Stamina, 0.005f);
        Assert.Equal(new Vector3(1, 0, 2), _proxies[_b][0].Body!.Position);

        player.Stamina = 0.2f;
        player.AnimatorSync.Shoot();
        Assert.True(_rig.Pump(() => Math.Abs(onB.Stamina - 0.2f) < 0.005f));

        // Ten more frames give a wrongly routed entity time to show up before the lists are
        // checked for being empty.
        _rig.Run(10);
        Assert.Empty(_proxies[_c]);
        Assert.Empty(_proxies[_a]);
        Assert.Single(_a.Entities.Entities);
        Assert.Equal(0, _c.World.Log.ErrorCount + _server.World.Log.WarningCount);
    }

    [Fact]
    public void A_receiver_that_comes_into_scope_later_gets_everything_and_then_only_changes()
    {
        var player = SpawnPlayer(_a, 0);
        Assert.True(_rig.Pump(() => ProxyOn(_b) is not null));
        player.Shirt = "blue";
        _rig.Run(10);

        // D starts outside match 1, so tracking it after the connect misses nothing of A's player.
        // Adding its connection brings it into scope, and it must then get the current blue, not
        // the red sent at first.
        var d = _rig.Connect(_server, "D");
        Track(d);
        _match1.Add(_server.Session.Connections[^1]);
        Assert.True(_rig.Pump(() => ProxyOn(d) is { Shirt: "blue" }));
        Assert.Equal(("blue", 1), (ProxyOn(d)!.Shirt, ProxyOn(d)!.GameID));

        player.Haircut = "mohawk";
        Assert.True(_rig.Pump(() => ProxyOn(d)!.Haircut == "mohawk" && ProxyOn(_b)!.Haircut == "mohawk"));
    }

    [Fact]
    public void Server_entities_follow_the_scope_test_in_and_out()
    {
        var ball = _server.In(() => _server.Entities.Attach((ushort)NetworkTemplateId.Ball_Rigidbody));
        bool match2 = false;
        // With match2 false the test holds for A and B, with true for C. The lambda reads the
        // variable itself, so setting it later is enough to move the live entity.
        ball.InScope = c => _match1.Contains(c) != match2;
        ((IBallState)ball.State).GameID = 1;
        Assert.True(_rig.Pump(() => _proxies[_a].Count == 1 && _proxies[_b].Count == 1));
        Assert.Equal(1, ((IBallState)_proxies[_a][0].State).GameID);

        match2 = true;
        Assert.True(_rig.Pump(() => _proxies[_a].Count == 0 && _proxies[_c].Count == 1));
        _server.In(ball.Detach);
        Assert.True(_rig.Pump(() => _proxies[_c].Count == 0));
    }

    [Fact]
    public void A_player_whose_client_leaves_is_removed_from_its_partner()
    {
        SpawnPlayer(_a, 0);
        Assert.True(_rig.Pump(() => ProxyOn(_b) is not null));
        _a.In(_a.Client.Disconnect);
        Assert.True(_rig.Pump(() => ProxyOn(_b) is null && _proxies[_server].Count == 0));
    }

    [Fact]
    public void Updates_and_creations_a_client_may_not_send_are_dropped()
    {
        // No InScope is set on this ball and C still receives it, which gives C an id to forge.
        var ball = _server.In(() => _server.Entities.Attach((ushort)NetworkTemplateId.Ball_Rigidbody));
        SpawnPlayer(_a, 0);
        Assert.True(_rig.Pump(() => ProxyOn(_b) is not null && _proxies[_c].Count == 1));

        // C writes the ball's position (under the id it saw) and A's player (under A's id for it).
        var forged = new BitWriter();
        void Forge(int id)
        {
            forged.Reset();
            forged.WriteInt32(_c.Entities.Frame);
            forged.WriteBool(true);
            forged.WriteByte((byte)id);
            forged.WriteBool(false);
            forged.WriteBool(true);
            forged.WriteFloat(9);
            forged.WriteFloat(9);
            forged.WriteFloat(9);
            forged.WriteBool(false);
            _c.In(() => _c.Client.Send(NetEntities.UpdateKind, forged, NetDelivery.Reliable));
        }
        Forge(ball.Id);
        Forge(_a.Entities.Entities[0].Id);

        // C makes a ball, then its own player twice.
        var cBall = _c.In(() => _c.Entities.Attach((ushort)NetworkTemplateId.Ball_Rigidbody));
        _rig.Run(10);
        // This first player is accepted. The ball before it was refused, so detaching that ball
        // makes C ask for the removal of an entity the server does not hold.
        SpawnPlayer(_c, 0);
        _rig.Run(10);
        _c.In(cBall.Detach);
        var second = new BitWriter();
        second.WriteByte(77);
        second.WriteUInt16((ushort)NetworkTemplateId.Player_Template);
        second.WriteInt32(_c.Entities.Frame);
        for (int i = 0; i < 7; i++) second.WriteFloat(i == 6 ? 1 : 0);
        // The mask 2047 has its low eleven bits set. It sits in a local because Pack takes it by
        // ref and clears the groups it has written.
        int all = 2047;
        new PlayerState().Pack(new NetUpdateInfo(0), second, ref all);
        _c.In(() => _c.Client.Send(NetEntities.CreateKind, second, NetDelivery.Reliable));
        _rig.Run(10);

        var dropped = _server.World.Log.Entries.Where(e => e.Text.Contains("Dropped a message")).Select(e => e.Text).ToList();
        // Two updates, a ball creation, a second player and a removal make five. None takes
        // effect: the ball stays at zero and the server holds just A's and C's players. C also
        // stays connected.
        Assert.Equal(5, dropped.Count);
        Assert.Equal(2, dropped.Count(t => t.Contains("which the sender does not own") && t.Contains("update")));
        Assert.Single(dropped, t => t.Contains("may not create template 15"));
        Assert.Single(dropped, t => t.Contains("own player only, once"));
        Assert.Single(dropped, t => t.Contains("removal of entity"));
        Assert.Equal(Vector3.Zero, ((IBallState)ball.State).ServerPosition);
        Assert.Equal(2, _proxies[_server].Count);
        Assert.True(_c.Client.IsConnected);
    }
}
