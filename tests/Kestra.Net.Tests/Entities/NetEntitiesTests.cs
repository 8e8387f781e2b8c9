/*
 * Checks entity replication from attach to removal between real peers: following the server's
 * frame, choosing receivers, pacing and sharing sends, the order of steps, and behaviour when one
 * side pauses, removes or fails. A typical test attaches on the server, pumps until the client's
 * proxy exists, then changes the state and pumps or runs again. Evidence comes from the proxies'
 * values and from counters such as Packs, Steps, Pending and MessagesReceived, compared with a
 * baseline where set-up has already moved them. The rig's default send interval is three frames,
 * which explains the many runs in multiples of three.
 */
namespace Kestra.Net.Tests.Entities;

public sealed class NetEntitiesTests : IDisposable
{
    readonly EntityRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static CounterState StateOf(NetEntity entity) => (CounterState)entity.State;

    [Fact]
    public void A_client_follows_the_servers_frame_even_when_it_started_far_ahead()
    {
        var server = _rig.StartServer();
        _rig.Run(40);
        // The server is only some 40 frames in, so the client has to come back by nearly 10,000
        // rather than wait to be caught up.
        var client = _rig.Connect(server, framesAhead: 10_000);
        Assert.InRange(client.Entities.Frame - server.Entities.Frame, -2, 2);
        var player = client.Attach(EntityRig.PlayerTemplate);
        player.Count = 3;
        // An update stamped with the client's old frame would lie far past the server's window, so
        // its arrival shows that the corrected frame is used for sending.
        Assert.True(_rig.Pump(() => server.Proxies.Count == 1 && StateOf(server.Proxies[0]).Count == 3));
    }

    [Fact]
    public void A_connection_outside_a_match_hears_no_frame_syncs_and_samples_the_clock_at_the_idle_pace()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var atServer = server.Session.Connections.Single();
        var atClient = client.Client.ServerConnection!;
        // Baselines, so that the messages of connecting are not counted. What the server receives
        // are the client's clock requests; what the client receives are replies and, in a match,
        // frame syncs.
        int asked = atServer.MessagesReceived, heard = atClient.MessagesReceived;
        _rig.Run(1500); // 30 s: thirty frame-sync intervals, three idle clock samples
        Assert.True(client.Client.IsIdle);
        Assert.InRange(atServer.MessagesReceived - asked, 2, 3);
        Assert.InRange(atClient.MessagesReceived - heard, 0, 3); // clock replies only

        server.Attach();
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        Assert.False(client.Client.IsIdle);
        asked = atServer.MessagesReceived;
        heard = atClient.MessagesReceived;
        _rig.Run(500); // 10 s in a match: a clock sample a second, and the frame again every 50 frames
        Assert.InRange(atServer.MessagesReceived - asked, 9, 11);
        // About ten clock replies and 500 / 50 = 10 frame syncs, so 20 with some slack for where
        // the intervals fall.
        Assert.InRange(atClient.MessagesReceived - heard, 17, 22);
    }

    [Fact]
    public void Each_receiver_gets_the_groups_it_has_not_had_and_a_newcomer_gets_all()
    {
        var server = _rig.StartServer();
        var a = _rig.Connect(server);
        var state = server.Attach();
        state.Label = "kick-off";
        var entity = server.Entities.Entities[0];
        Assert.True(_rig.Pump(() => a.Proxies.Count == 1));
        // The creation already carried both groups, so nothing remains owed once the proxy exists.
        Assert.All(entity.Receivers, r => Assert.Equal(0, r.Pending));

        var b = _rig.Connect(server);
        state.Count = 9;
        // Read before any step, so the change is still unsent. Only bit 1 is owed: the first
        // client has had the label, and a mask of 3 would mean it was being sent again.
        Assert.Equal(1, entity.Receivers.Single(r => r.Connection == server.Session.Connections[0]).Pending);
        Assert.True(_rig.Pump(() => b.Proxies.Count == 1 && StateOf(b.Proxies[0]).Count == 9));
        // The label was set before this client connected and has not changed since, so it can only
        // have come with the creation.
        Assert.Equal("kick-off", StateOf(b.Proxies[0]).Label);
        Assert.True(_rig.Pump(() => StateOf(a.Proxies[0]).Count == 9));
        Assert.All(entity.Receivers, r => Assert.Equal(0, r.Pending));
    }

    /// <summary>
    /// An entity with an audience is offered to the listed connections alone (its scope test still decides for
    /// them), follows changes to the list, and without one every connection is tested as before.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_audience_limits_who_is_asked_and_follows_its_changes(bool withAudience)
    {
        var server = _rig.StartServer();
        var a = _rig.Connect(server);
        var b = _rig.Connect(server);
        var c = _rig.Connect(server);
        // Connections are listed in the order they were made, so 0, 1 and 2 stand for a, b and c.
        int Id(int index) => server.Session.Connections[index].Id;
        var audience = new List<int> { Id(0), Id(1) };
        var refused = new HashSet<int>();
        var asked = new HashSet<int>();
        server.Attach();
        var entity = server.Entities.Entities[0];
        // Records who is asked as well as answering, because an unlisted connection must not even
        // reach the scope test.
        entity.InScope = connection =>
        {
            asked.Add(connection.Id);
            return !refused.Contains(connection.Id);
        };
        if (withAudience) entity.Audience = () => audience;
        _rig.Run(5);
        Assert.Equal((1, 1, withAudience ? 0 : 1), (a.Proxies.Count, b.Proxies.Count, c.Proxies.Count));
        Assert.Equal(withAudience ? [Id(0), Id(1)] : [Id(0), Id(1), Id(2)], asked.Order());
        // Without an audience there is no list to change, so the rest applies to the first case
        // only.
        if (!withAudience) return;

        // Out of the list, out of scope; into the list, into scope; refused by the scope test while listed, gone.
        audience.Remove(Id(1));
        audience.Add(Id(2));
        refused.Add(Id(0));
        // Client a is still listed but refused, b has left the list and c has joined it. Nothing
        // calls ScopeChanged here, so the entity has to notice by itself.
        Assert.True(_rig.Pump(() => (a.Proxies.Count, b.Proxies.Count, c.Proxies.Count) == (0, 0, 1)));
        refused.Clear();
        Assert.True(_rig.Pump(() => a.Proxies.Count == 1));
        Assert.Equal([Id(0), Id(2)], entity.Receivers.Select(r => r.Connection.Id).Order());
    }

    [Fact]
    public void The_scope_is_settled_asked_again_when_said_to_have_changed_and_otherwise_only_now_and_then()
    {
        var server = _rig.StartServer(new NetEntitySettings { ScopeRecheckFrames = 60 });
        _rig.Connect(server);
        _rig.Connect(server);
        server.Attach();
        var entity = server.Entities.Entities[0];
        int asked = 0;
        bool refused = false;
        entity.InScope = _ => { asked++; return !refused; };
        entity.ScopeChanged();
        _rig.Run(30); // ten sends
        // One question for each of the two connections, although ten sends passed: an answer is
        // kept between sends.
        Assert.Equal(2, asked);
        Assert.Equal(2, entity.Receivers.Count);

        entity.ScopeChanged();
        // Set after the announcement but before any step, so the question, asked at the next send,
        // already gets the new answer.
        refused = true;
        _rig.Run(3);
        // The 2 earlier questions plus one more for each connection.
        Assert.Equal(4, asked);
        Assert.Empty(entity.Receivers);

        // Unannounced, a changed answer is still followed within the recheck interval.
        refused = false;
        // Client proxies play no part here; the receivers come back once the 60-frame recheck
        // falls due, which 61 steps are sure to cover.
        Assert.True(_rig.Pump(() => entity.Receivers.Count == 2, maxSteps: 61));
    }

    [Fact]
    public void An_update_owed_to_several_receivers_is_packed_once_per_send()
    {
        var server = _rig.StartServer();
        var clients = Enumerable.Range(0, 3).Select(_ => _rig.Connect(server)).ToList();
        var counter = server.Attach();
        Assert.True(_rig.Pump(() => clients.All(c => c.Proxies.Count == 1)));
        int packs = counter.Packs;
        counter.Count = 7;
        Assert.True(_rig.Pump(() => clients.All(c => ((CounterState)c.Proxies[0].State).Count == 7)));
        // One pack serves three receivers; packing for each would add 3. Packs also counts
        // creations, hence the baseline taken after all proxies exist.
        Assert.Equal(packs + 1, counter.Packs);
    }

    [Fact]
    public void Updates_leave_every_send_rate_frames_and_only_when_something_changed()
    {
        var server = _rig.StartServer(new NetEntitySettings { SendRate = 4 });
        var client = _rig.Connect(server, new NetEntitySettings { SendRate = 4 });
        var state = server.Attach();
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        var proxy = StateOf(client.Proxies[0]);
        var arrivals = new List<int>();
        // Runs when the proxy applies a changed count, so the list holds the values that really
        // arrived, not those that were set.
        proxy.CountChanged = () => arrivals.Add(proxy.Count);
        for (int i = 1; i <= 12; i++)
        {
            state.Count = i;
            _rig.Run(1);
        }
        // Two more send intervals, so that the last change is sent and applied wherever the sends
        // fell.
        _rig.Run(8);
        // Twelve changes at one send in four frames make three arrivals, or four when the last
        // change misses the third send. The counts in between are merged, not queued.
        Assert.InRange(arrivals.Count, 3, 4);
        Assert.Equal(12, arrivals[^1]);
    }

    [Fact]
    public void The_owner_simulates_between_the_states_steps_and_proxies_do_not_simulate()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var entity = server.Entities.Attach(EntityRig.ServerTemplate);
        var state = StateOf(entity);
        entity.SimulateOwner = () => state.Steps.Add("simulate");
        _rig.Run(2);
        // BeforeStep and AfterStep add the outer entries, so the order shows that the owner's
        // simulation runs between them in both steps.
        Assert.Equal(["before", "simulate", "after", "before", "simulate", "after"], state.Steps.Take(6));
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        client.Proxies[0].SimulateOwner = () => throw new InvalidOperationException("never");
        _rig.Run(3);
        Assert.DoesNotContain("simulate", StateOf(client.Proxies[0]).Steps);
    }

    [Fact]
    public void An_entity_detached_during_a_step_is_not_stepped_in_it_and_one_attached_during_it_steps_from_the_next()
    {
        var server = _rig.StartServer();
        var first = server.Entities.Attach(EntityRig.ServerTemplate);
        var second = server.Entities.Attach(EntityRig.ServerTemplate);
        NetEntity? third = null;
        // Runs inside the first entity's step, before the second has had its turn. It runs again
        // in the next step, so the null check keeps it from attaching another entity each time.
        first.SimulateOwner = () =>
        {
            second.Detach();
            third ??= server.Entities.Attach(EntityRig.ServerTemplate);
        };
        _rig.Run(1);
        Assert.Empty(StateOf(second).Steps);
        // Attached during the step but not stepped in it: the entities to step are settled when
        // the step begins.
        Assert.Empty(StateOf(third!).Steps);
        Assert.Equal(["before", "after"], StateOf(first).Steps);
        _rig.Run(1);
        Assert.Empty(StateOf(second).Steps);
        Assert.Equal(["before", "after"], StateOf(third!).Steps);
        // A simulation given later runs from the next step; one taken away runs no more.
        var simulated = 0;
        third!.SimulateOwner = () => simulated++;
        first.SimulateOwner = null;
        _rig.Run(2);
        // Exactly one call for each of the two steps.
        Assert.Equal(2, simulated);
    }

    [Fact]
    public void A_send_packs_only_the_entities_owed_something_and_one_idle_for_long_is_sent_when_it_changes()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var states = new[] { server.Attach(), server.Attach(), server.Attach() };
        Assert.True(_rig.Pump(() => client.Proxies.Count == 3));
        // Long enough idle for anything still owed from the creations to be sent before the
        // baseline is taken.
        _rig.Run(60);
        var packs = states.Select(s => s.Packs).ToArray();
        // Changed in the reverse of attach order, with the middle entity left alone to show that a
        // neighbour's change does not get it packed.
        states[2].Count = 5;
        states[0].Count = 7;
        Assert.True(_rig.Pump(() => StateOf(client.Proxies[0]).Count == 7 && StateOf(client.Proxies[2]).Count == 5));
        _rig.Run(30);
        // The 30 extra steps would reveal a repeated send: the two changed states are packed once
        // more each, the unchanged one not at all.
        Assert.Equal([packs[0] + 1, packs[1], packs[2] + 1], states.Select(s => s.Packs));
    }

    [Fact]
    public void A_proxy_removed_here_takes_in_its_owners_updates_unseen_until_the_owner_removes_it()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var state = server.Attach();
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        var proxy = client.Proxies[0];
        var oldState = StateOf(proxy);
        // Any later notification on the removed object would throw.
        oldState.CountChanged = () => throw new InvalidOperationException("removed object was called");
        // Removes the entity on the client alone; the server does not know and goes on sending
        // updates.
        proxy.Detach();
        Assert.Empty(client.Entities.Entities);
        for (int i = 0; i < 40; i++)
        {
            state.Count++;
            // One send interval for each increment, so the 40 changes travel as 40 separate
            // updates instead of being merged.
            _rig.Run(3);
        }
        // Not stepped any more, the quiet state holds what came within its bound.
        Assert.Equal(40, StateOf(proxy).Count + ((CounterState)proxy.State).BufferedFrames);
        server.Entities.Entities[0].Detach();
        _rig.Run(5);
        Assert.Equal(0, _rig.Log.ErrorCount + _rig.Log.WarningCount);
        // The rig's list still holds the proxy, so DestroyProxy was called neither for the local
        // removal nor for the owner's.
        Assert.Single(client.Proxies);
    }

    [Fact]
    public void A_failing_proxy_factory_is_logged_and_the_entity_still_replicates()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        // This replaces the rig's callback, so Proxies stays empty and the entity has to be looked
        // up in Entities instead.
        client.Entities.CreateProxy = _ => throw new InvalidOperationException("no template");
        var state = server.Attach();
        state.Count = 5;
        Assert.True(_rig.Pump(() => client.Entities.Entities.Count == 1 && StateOf(client.Entities.Entities[0]).Count == 5));
        Assert.Contains(_rig.Log.Entries, e => e.Text.Contains("no template"));
    }

    [Fact]
    public void Attaching_a_template_without_a_state_is_a_mistake()
    {
        var server = _rig.StartServer();
        // Template 99 is not in the table the rig maps.
        Assert.Throws<ArgumentException>(() => server.Entities.Attach(99));
        var table = EntityRig.Table();
        // In turn: a second factory for the same state type, a template number already mapped, and
        // a type no factory makes.
        Assert.Throws<ArgumentException>(() => table.Register(new CounterState.Factory()));
        Assert.Throws<ArgumentException>(() => table.MapTemplate(1, typeof(ICounterState)));
        Assert.Throws<ArgumentException>(() => table.MapTemplate(5, typeof(string)));
        // A send interval of zero frames is refused at construction, before any step could use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NetEntities(server.Session, table, new NetEntitySettings { SendRate = 0 }));
    }

    [Fact]
    public void A_paused_client_loses_nothing_and_keeps_its_connection()
    {
        var server = _rig.StartServer();
        var client = _rig.Connect(server);
        var state = server.Attach();
        Assert.True(_rig.Pump(() => client.Proxies.Count == 1));
        // The client still polls, so updates keep arriving while no step applies them.
        client.Paused = true;
        for (int i = 1; i <= 100; i++)
        {
            state.Count = i;
            // In total 300 steps, or 6 s of rig time, without a simulation step on the client.
            _rig.Run(3);
        }
        client.Paused = false;
        // Reaching 100 shows that the backlog was worked off after the pause, and the log that it
        // caused no warning.
        Assert.True(_rig.Pump(() => StateOf(client.Proxies[0]).Count == 100));
        Assert.True(client.Client.IsConnected);
        Assert.Equal(0, _rig.Log.WarningCount);
    }
}
