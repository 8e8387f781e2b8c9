using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using LiteNetLib;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Network;

/// <summary>
/// The game's match server world under hostile traffic from outside, over real loopback UDP on virtual clocks:
/// what reaches the game, and whether a real client still gets in.
/// </summary>
public class ServerHardeningTests
{
    /// <summary>A bare transport peer, stepped by the test alongside the rig's worlds.</summary>
    sealed class Raw : IDisposable
    {
        readonly EventBasedNetListener _listener = new();
        readonly NetManager _manager;

        public Raw(int port, bool hello, IPAddress? from = null)
        {
            _manager = new NetManager(_listener) { IPv6Enabled = false, AutoRecycle = true };
            _listener.PeerConnectedEvent += p =>
            {
                Peer = p;
                // The keep-alive of the game's channels, a datagram of one "nothing" item: the address answers, as the game's client does.
                if (hello) p.Send([4], DeliveryMethod.Unreliable);
            };
            _listener.PeerDisconnectedEvent += (_, info) => Reason = info.Reason;
            Assert.True(_manager.StartInManualMode(from ?? IPAddress.Any, IPAddress.IPv6Any, 0));
            _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), new NetSettings().ConnectionKey);
        }

        public NetPeer? Peer { get; private set; }
        public DisconnectReason? Reason { get; private set; }
        public bool Frozen { get; set; }

        public void Step()
        {
            if (Frozen) return;
            _manager.PollEvents();
            _manager.ManualUpdate(20);
        }

        public void Dispose() => _manager.Stop();
    }

    static void Run(MatchServerRig rig, int frames, Action? each = null, params Raw[] peers)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            foreach (var peer in peers) peer.Step();
            each?.Invoke();
        }
    }

    [Fact]
    public void A_peer_that_never_answers_draws_less_than_it_sent_and_never_reaches_the_game()
    {
        using var rig = new MatchServerRig();
        var connected = new List<int>();
        Sessions(rig.Server).ClientConnected += c => connected.Add(c.Id);
        using var relay = new LossyRelay(rig.Port, () => rig.Server.Clock.Now);
        using var silent = new Raw(relay.Port, hello: false);
        Run(rig, 1, relay.Pump, silent);
        silent.Frozen = true;
        Run(rig, 300, relay.Pump, silent);

        Assert.InRange(relay.BytesFromServer, 1, relay.BytesFromClients);
        Assert.Empty(connected);
        Assert.Empty(Sessions(rig.Server).Server.Connections);
    }

    [Fact]
    public void A_flood_of_noise_does_not_keep_a_real_client_out()
    {
        using var rig = new MatchServerRig();
        using var noise = new UdpClient();
        noise.Client.SendBufferSize = 1 << 20;
        noise.Connect(IPAddress.Loopback, rig.Port);
        var client = rig.AddClient();
        rig.Connect(client);
        var server = Sessions(rig.Server).Server;
        bool joined = false;
        for (int frame = 0; frame < 300 && !joined; frame++)
        {
            for (int i = 0; i < 600; i++) noise.Send([0xEE]); // more than one receive batch every frame
            rig.Step();
            joined = Sessions(client).Client.IsMapLoaded && server.Connections is [{ HasLoadedMap: true }];
        }

        Assert.True(joined);
        Assert.True(rig.Server.Log.Entries.Count(e => e.Text.StartsWith("Transport:")) <= 20);
    }

    [Fact]
    public void An_offender_is_closed_alone_and_a_real_player_behind_its_address_still_gets_in()
    {
        using var rig = new MatchServerRig();
        var good = rig.AddConnectedClient();
        var reasons = new List<NetDisconnectReason>();
        Sessions(rig.Server).ClientDisconnected += (_, r) => reasons.Add(r);
        using var offender = new Raw(rig.Port, hello: true);
        Run(rig, 20, null, offender);
        Assert.Equal(2, Sessions(rig.Server).Server.Connections.Count);

        for (int i = 0; i < 20; i++) offender.Peer!.Send([0, 1, 2], DeliveryMethod.ReliableOrdered);
        Run(rig, 20, null, offender);
        Assert.Equal([NetDisconnectReason.BadInput], reasons);
        Assert.NotNull(offender.Reason);

        // One offender is no reason to shut out the address: another player behind it gets in and pairs.
        var next = rig.AddClient();
        rig.Connect(next);
        Assert.True(rig.RunUntil(() => In(next, () => Grid.GameManager.CurrentInstance.PlayerCount) == 2, 500));
        Assert.True(Sessions(good).Client.IsConnected);
        Assert.Equal(2, Sessions(rig.Server).Server.Connections.Count);
    }

    [Fact]
    public void A_storm_of_connections_that_never_load_the_map_takes_no_slot_and_two_real_clients_start_their_match()
    {
        using var rig = new MatchServerRig();
        var storm = new List<Raw>();
        var real = new List<World>();
        try
        {
            for (int wave = 0; wave < 40; wave++)
            {
                // Five addresses a wave, each opening as many connections as it may and answering as a client would.
                for (int i = 0; i < 5; i++)
                {
                    var from = IPAddress.Parse($"127.0.{1 + wave}.{2 + i}");
                    for (int k = 0; k < 2; k++) storm.Add(new Raw(rig.Port, hello: true, from));
                }
                if (wave is 10 or 20)
                {
                    var client = rig.AddClient();
                    rig.Connect(client);
                    real.Add(client);
                }
                Run(rig, 5, null, [.. storm]);
            }
            Assert.True(rig.RunUntil(() => real.All(c => In(c, () => Grid.GameManager.CurrentInstance.PlayerCount == 2)), 500));
            Assert.True(storm.Count(p => p.Peer is not null) > 100, "the storm did not get in: the case is not exercised");
            var matches = In(rig.Server, () => Grid.GameManager.RunningGames.ToList());
            Assert.Single(matches);
            Assert.All(real, c => Assert.Equal(0f, In(c, () => Grid.NetworkManager.TimeOutTimer)));
        }
        finally
        {
            foreach (var peer in storm) peer.Dispose();
        }
    }

    [Fact]
    public void Idle_clients_are_held_for_a_few_bytes_a_second_get_no_pitch_and_as_squatters_are_closed_down_to_one_waiting()
    {
        // All on one loopback address, as players behind one address would be.
        using var rig = new MatchServerRig(settings: new NetSettings { MaxConnectionsPerAddress = 64, ConnectBurstPerAddress = 64 });
        var clock = rig.Server.Clock;
        var idle = Enumerable.Range(0, 20).Select(_ => new NetClient(() => clock.Now)).ToList();
        foreach (var client in idle)
        {
            client.MapLoadRequested += _ => client.MapLoadDone();
            // It hears the game's events and entities as a client does, and does nothing with them.
            client.SetHandler(NetEvents.MessageKind, (_, _, _) => { });
            _ = new NetEntities(client, NetworkRegistration.States());
            Assert.True(client.Connect("127.0.0.1", rig.Port));
        }
        void StepIdle()
        {
            foreach (var client in idle)
            {
                client.Poll();
                client.Flush();
            }
        }
        var server = Sessions(rig.Server).Server;
        Assert.True(rig.RunUntil(() => { StepIdle(); return idle.All(c => c.IsMapLoaded) && server.Connections.Count == 20; }));
        bool NoPitch() => In(rig.Server, () => Grid.GameManager.RunningGames.All(m => !m.PlayingField.Exists()));
        Assert.True(NoPitch());

        // Held, they cost a few bytes a second each: clock replies and keep-alives, little more.
        var before = server.Traffic;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            StepIdle();
        }
        var spent = server.Traffic - before;
        Assert.InRange(spent.BytesSent / 2.0 / 20, 1, 200);
        Assert.Equal(20, server.Connections.Count);

        // Paired two by two, each first player is poked and never answers: it is closed, and its newcomer waits
        // for, or joins, another, until one alone is left waiting. No pitch was built for any of them.
        for (int i = 0; i < (int)(rig.Settings.PokeTimeout * 50) * 8; i++)
        {
            rig.Step();
            StepIdle();
            Assert.True(NoPitch());
        }
        Assert.True(server.Connections.Count == 1, $"{server.Connections.Count} left, in {In(rig.Server, () => Grid.GameManager.RunningGames.Count)} matches");
        Assert.Single(In(rig.Server, () => Grid.GameManager.RunningGames));
        foreach (var client in idle) client.Shutdown();
    }
}
