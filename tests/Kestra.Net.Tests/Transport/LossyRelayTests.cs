using System.Net;
using System.Net.Sockets;
using Kestra.Engine;

namespace Kestra.Net.Tests;

public sealed class LossyRelayTests
{
    /// <summary>A bare UDP socket on loopback that the relay carries datagrams to and from.</summary>
    sealed class Udp : IDisposable
    {
        readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        readonly byte[] _buffer = new byte[2048];

        public Udp() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

        public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;
        public IPEndPoint? LastFrom { get; private set; }

        public void Send(int port, int number) =>
            _socket.SendTo(BitConverter.GetBytes(number), new IPEndPoint(IPAddress.Loopback, port));

        public List<int> ReceiveAll()
        {
            var numbers = new List<int>();
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (_socket.Available > 0)
            {
                _socket.ReceiveFrom(_buffer, ref from);
                LastFrom = (IPEndPoint)from;
                numbers.Add(BitConverter.ToInt32(_buffer));
            }
            return numbers;
        }

        public void Dispose() => _socket.Dispose();
    }

    /// <summary>Sends 0..count-1 from a client through a relay with the seed in rounds, and returns what reached the server, with when.</summary>
    static (List<int> Arrived, List<double> At, long Dropped) Carry(ulong seed, int count, double loss, double delay)
    {
        using var server = new Udp();
        using var client = new Udp();
        var clock = new TestClock();
        using var relay = new LossyRelay(server.Port, clock.Read, seed) { LossRate = loss, Delay = delay };
        var arrived = new List<int>();
        var at = new List<double>();
        for (int step = 0; step < count / 50 + 20; step++)
        {
            for (int i = step * 50; i < Math.Min(count, step * 50 + 50); i++) client.Send(relay.Port, i);
            relay.Pump();
            foreach (int n in server.ReceiveAll())
            {
                arrived.Add(n);
                at.Add(clock.Now);
            }
            clock.Now += 0.02;
        }
        return (arrived, at, relay.Dropped);
    }

    [Fact]
    public void Drops_a_seeded_share_and_holds_the_rest_on_its_clock_in_order()
    {
        var (arrived, at, dropped) = Carry(seed: 7, count: 2000, loss: 0.1, delay: 0.1);

        Assert.InRange(dropped, 150, 250);
        Assert.Equal(2000 - dropped, arrived.Count);
        Assert.Equal(arrived.Order(), arrived);
        // Sent in step k (at k * 0.02 s), each arrives 0.1 s of the relay's clock later, not sooner.
        for (int i = 0; i < arrived.Count; i++) Assert.Equal(arrived[i] / 50 * 0.02 + 0.1, at[i], 6);

        Assert.Equal(arrived, Carry(seed: 7, count: 2000, loss: 0.1, delay: 0.1).Arrived);
        Assert.NotEqual(arrived, Carry(seed: 8, count: 2000, loss: 0.1, delay: 0.1).Arrived);
        Assert.Equal(Enumerable.Range(0, 500), Carry(seed: 7, count: 500, loss: 0, delay: 0).Arrived);
    }

    [Fact]
    public void Answers_go_back_to_the_client_that_sent_from_an_address_of_the_relay_per_client()
    {
        using var server = new Udp();
        using var first = new Udp();
        using var second = new Udp();
        var clock = new TestClock();
        using var relay = new LossyRelay(server.Port, clock.Read) { Delay = 0.05 };

        first.Send(relay.Port, 1);
        relay.Pump();
        Assert.Empty(server.ReceiveAll());
        clock.Now = 0.05;
        relay.Pump();
        Assert.Equal([1], server.ReceiveAll());
        var firstSeen = server.LastFrom!;
        second.Send(relay.Port, 2);
        relay.Pump();
        clock.Now = 0.1;
        relay.Pump();
        Assert.Equal([2], server.ReceiveAll());
        Assert.NotEqual(firstSeen, server.LastFrom);

        server.Send(firstSeen.Port, 10);
        server.Send(server.LastFrom!.Port, 20);
        relay.Pump();
        Assert.Empty(first.ReceiveAll());
        clock.Now = 0.15;
        relay.Pump();
        Assert.Equal([10], first.ReceiveAll());
        Assert.Equal([20], second.ReceiveAll());
        Assert.Equal(2, relay.Clients);
    }

    [Fact]
    public void A_session_through_ten_percent_loss_and_a_tenth_of_a_second_each_way_keeps_every_reliable_message_in_order()
    {
        const byte Numbered = NetSession.FirstUserKind;
        using var rig = new LoopbackRig { Step = 0.02 };
        var server = rig.StartServer();
        var relay = rig.AddRelay(server, lossRate: 0.1, delay: 0.1, seed: 3);
        var client = rig.AddClient();
        var received = new List<int>();
        server.SetHandler(Numbered, (_, _, reader) => received.Add(reader.ReadInt32()));
        Assert.True(client.Connect("127.0.0.1", relay.Port));
        Assert.True(rig.Pump(() => client.IsConnected && server.Connections.Count == 1));

        var payload = new BitWriter();
        for (int i = 0; i < 500; i++)
        {
            payload.Reset();
            payload.WriteInt32(i);
            Assert.True(client.Send(Numbered, payload, NetDelivery.Reliable));
            rig.Run(1);
        }
        // Resends follow the sessions' clocks: a lost segment is sent again a round trip and a margin later.
        Assert.True(rig.Pump(() => received.Count == 500, maxSteps: 100));

        Assert.Equal(Enumerable.Range(0, 500), received);
        // The loss did hit the stream: a good part of a tenth of the datagrams, however few the link needed.
        Assert.True(relay.Dropped > 40 && relay.Dropped * 20 > relay.Dropped + relay.Forwarded, $"dropped {relay.Dropped} of {relay.Dropped + relay.Forwarded}");
        Assert.InRange(client.ServerConnection!.RoundTripTime, 0.19, 0.3);
    }

    [Fact]
    public void A_quiet_link_stays_open_on_one_empty_datagram_a_second_each_way()
    {
        using var rig = new LoopbackRig { Step = 0.02 };
        var server = rig.StartServer();
        var relay = rig.AddRelay(server, lossRate: 0, delay: 0.01);
        var client = rig.AddClient();
        Assert.True(client.Connect("127.0.0.1", relay.Port));
        Assert.True(rig.Pump(() => client.IsConnected && server.Connections.Count == 1));
        rig.Run(100);

        long before = relay.Forwarded;
        rig.Run(1000); // 20 s, four times the disconnect time-out, with nothing to say but the idle clock samples
        Assert.True(client.IsConnected);
        Assert.Single(server.Connections);
        // One keep-alive a second each way, and two clock samples with their replies: the transport's own ping and
        // its answer every second would double it.
        Assert.InRange(relay.Forwarded - before, 36, 48);
    }
}
