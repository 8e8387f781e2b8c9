/*
 * Feeds malformed, truncated, oversized and random input to a server, and to a client, and checks
 * that only the offending connection suffers. StartEchoServer gives the server one strict handler
 * and one that throws; GoodClient sends numbered messages alongside the bad ones and later
 * compares the answers with what it sent. ConnectRaw pairs a raw peer with its connection on the
 * server, so a test can follow what the server counted. Connection ids follow the order of
 * connecting, which is why the tests connect the good client first and expect it to be number 1.
 */
using Kestra.Engine;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kestra.Net.Tests;

public sealed class HostileInputTests
{
    const byte Echo = 20, Buggy = 21;

    /// <summary>A server that echoes kind 20 (an int, a text, a finite float) and has a handler bug on kind 21.</summary>
    static NetServer StartEchoServer(LoopbackRig rig, NetSettings settings)
    {
        var server = rig.StartServer(settings);
        // One writer serves all replies, so it is reset before each; otherwise a reply would still
        // carry the earlier ones.
        var reply = new BitWriter();
        // The reads must follow the order in which GoodClient and ValidEcho write. The reply comes
        // only after the last check, so a message that makes a read throw gets no answer.
        server.SetHandler(Echo, (connection, _, reader) =>
        {
            int seq = reader.ReadInt32();
            reader.ReadString();
            reader.ReadFiniteFloat();
            reader.ExpectEnd();
            reply.Reset();
            reply.WriteInt32(seq);
            server.Send(connection, Echo, reply, NetDelivery.Reliable);
        });
        server.SetHandler(Buggy, (_, _, reader) =>
        {
            // Values 129 to 255 throw, 127 of the 256 that HostilePayload can draw, so the same
            // kind gives both accepted and failing messages.
            if (reader.ReadByte() > 128) throw new InvalidOperationException("handler bug");
        });
        return server;
    }

    /// <summary>A client that echoes one numbered message per step and checks every answer comes back in order.</summary>
    sealed class GoodClient
    {
        readonly NetClient _client;
        readonly BitWriter _writer = new();
        public readonly List<int> Replies = [];
        /// <summary>
        /// Serves as both the count and the next number to send: the first message carries 0, and
        /// after three sends it is 3.
        /// </summary>
        public int Sent { get; private set; }

        public GoodClient(NetClient client)
        {
            _client = client;
            client.SetHandler(Echo, (_, _, reader) => Replies.Add(reader.ReadInt32()));
        }

        public void SendOne()
        {
            _writer.Reset();
            _writer.WriteInt32(Sent++);
            _writer.WriteString("ping");
            _writer.WriteFloat(1.5f);
            Assert.True(_client.Send(Echo, _writer, NetDelivery.Reliable));
        }

        /// <summary>
        /// Compares counts only, and holds trivially before the first send. Order and content are
        /// left to the assertion below, which after three sends wants exactly 0, 1, 2 and so fails
        /// on a duplicate or a swap.
        /// </summary>
        public bool AllAnswered => Replies.Count == Sent;
        public void AssertAllAnsweredInOrder() => Assert.Equal(Enumerable.Range(0, Sent), Replies);
    }

    /// <summary>
    /// Builds the whole message including the kind byte, since a raw peer sends bytes as they are
    /// while NetClient.Send takes the kind separately. The layout is kind, 4-byte integer, text of
    /// 0 to 39 characters, then a float in the last 4 bytes; the poisoning in HostilePayload
    /// depends on these positions.
    /// </summary>
    static byte[] ValidEcho(Random random)
    {
        var writer = new BitWriter();
        writer.WriteByte(Echo);
        writer.WriteInt32(random.Next());
        writer.WriteString(new string('e', random.Next(0, 40)));
        writer.WriteFloat(random.NextSingle());
        return writer.ToArray();
    }


    /// <summary>
    /// Picks one of six sorts of payload with equal chance, and unreliable delivery one time in
    /// four. Not all are bad: the kind with the buggy handler is accepted for low values.
    /// </summary>
    static (byte[] Bytes, DeliveryMethod Delivery) HostilePayload(Random random, int maxMessageBytes)
    {
        var delivery = random.Next(4) == 0 ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;
        byte[] bytes;
        switch (random.Next(6))
        {
            case 0: // noise of any kind (the transport does not deliver empty ones)
                bytes = new byte[random.Next(1, 64)];
                random.NextBytes(bytes);
                break;
            case 1: // a good message cut short
                var echo = ValidEcho(random);
                // The upper bound of Next is exclusive, so at least one byte is missing and at
                // least the kind remains.
                bytes = echo[..random.Next(1, echo.Length)];
                break;
            case 2: // a good message with a poisoned field: NaN, or a text prefix past the cap
                bytes = ValidEcho(random);
                // The float is the last 4 bytes. The text prefix starts at index 5, behind the
                // 1-byte kind and the 4-byte integer.
                if (random.Next(2) == 0) BitConverter.GetBytes(float.NaN).CopyTo(bytes, bytes.Length - 4);
                else { bytes[5] = 0xFF; bytes[6] = 0xFF; }
                break;
            case 3: // session kinds with garbage behind them
                bytes = new byte[random.Next(1, 26)];
                random.NextBytes(bytes);
                // Overwrites the first random byte with a kind below FirstUserKind, so the garbage
                // reaches the session's own parsing and not a user handler.
                bytes[0] = (byte)random.Next(0, NetSession.FirstUserKind);
                break;
            case 4: // the kind whose handler has a bug
                bytes = [Buggy, (byte)random.Next(256)];
                break;
            default: // over the message limit, in pieces
                // From 1 to 63 bytes over the limit. Delivery is forced to reliable because
                // LiteNetLib splits only reliable packets into fragments.
                bytes = new byte[random.Next(maxMessageBytes + 1, maxMessageBytes + 64)];
                random.NextBytes(bytes);
                delivery = DeliveryMethod.ReliableOrdered;
                break;
        }
        return (bytes, delivery);
    }

    /// <summary>
    /// Copies the connection list before connecting, then takes the one entry that was not there.
    /// Single fails if anything else joined in the meantime.
    /// </summary>
    static (RawPeer Peer, NetConnection AtServer) ConnectRaw(LoopbackRig rig, NetServer server)
    {
        var known = server.Connections.ToList();
        var peer = rig.AddRaw(new RawPeer(server.Settings.ConnectionKey));
        peer.Connect(server.Port, server.Settings.ConnectionKey);
        Assert.True(rig.Pump(() => peer.IsConnected && server.Connections.Count == known.Count + 1));
        return (peer, server.Connections.Except(known).Single());
    }

    [Fact]
    public void Thousands_of_random_and_truncated_messages_leave_the_server_serving_a_good_client()
    {
        using var rig = new LoopbackRig();
        // The bad message limit is lifted so that the hostile connection survives all 3000
        // messages and the server has to handle each one.
        var settings = new NetSettings { MaxMessageBytes = 2048, BadMessageLimit = int.MaxValue };
        var server = StartEchoServer(rig, settings);
        var good = new GoodClient(rig.Connect(server, settings));
        var (hostile, hostileAtServer) = ConnectRaw(rig, server);
        // A fixed seed draws the same payloads on each run, so a failure can be repeated.
        var random = new Random(5127);

        int hostileSent = 0;
        for (int step = 0; step < 60; step++)
        {
            for (int i = 0; i < 50; i++)
            {
                var (bytes, delivery) = HostilePayload(random, settings.MaxMessageBytes);
                hostile.Send(bytes, delivery);
                hostileSent++;
            }
            // Far too large for the transport to take in: it drops these before they are messages.
            if (step % 10 == 0) hostile.SendUnframed(new byte[64 * 1024], DeliveryMethod.ReliableOrdered);
            good.SendOne();
            rig.Run(1);
        }
        // Demands equality, so the oversized unframed sends, which are left out of hostileSent,
        // must not show up as received messages.
        Assert.True(rig.Pump(() => hostileAtServer.MessagesReceived == hostileSent && good.AllAnswered),
            $"{hostileAtServer.MessagesReceived} of {hostileSent} received, {good.Replies.Count} of {good.Sent} answered");

        good.AssertAllAnsweredInOrder();
        Assert.Equal(2, server.Connections.Count);
        Assert.True(hostileAtServer.MessagesRejected > hostileSent / 2, $"{hostileAtServer.MessagesRejected} of {hostileSent} rejected");
        Assert.True(rig.Log.Contains("Dropped a message from connection 2", LogLevel.Warning));
        Assert.True(rig.Log.Contains("handler bug", LogLevel.Error));
        // Connection 1 is the good client: no warning may name it, however much its neighbour
        // sends.
        Assert.False(rig.Log.Contains("connection 1", LogLevel.Warning));
    }

    [Fact]
    public void Datagrams_of_noise_at_the_server_port_leave_it_serving_a_good_client()
    {
        using var rig = new LoopbackRig();
        var server = StartEchoServer(rig, new NetSettings());
        var good = new GoodClient(rig.Connect(server));
        // This socket sits outside the rig and never asks to connect, so its 2000 random datagrams
        // must not add a connection.
        using var noise = new UdpClient();
        noise.Connect(IPAddress.Loopback, server.Port);
        var random = new Random(48);

        for (int step = 0; step < 40; step++)
        {
            for (int i = 0; i < 50; i++)
            {
                var datagram = new byte[random.Next(1, 1200)];
                random.NextBytes(datagram);
                noise.Send(datagram);
            }
            good.SendOne();
            rig.Run(1);
        }
        Assert.True(rig.Pump(() => good.AllAnswered));

        good.AssertAllAnsweredInOrder();
        Assert.Single(server.Connections);
    }

    /// <summary>
    /// A total of 16 closes the connection and 15 does not. With one forgiven per 10 s, 15 followed
    /// by 30 s leaves 12, and 3 more make 15, still open. After 25 s at most 2.5 are forgiven, so 4
    /// more make at least 16.5 and close it.
    /// </summary>
    [Theory]
    [InlineData(16, 0, 0, true)]
    [InlineData(15, 0, 0, false)]
    [InlineData(10, 5, 10, true)]
    // The budget leaks one message per 10 s rather than starting again each window: 20 within 11 s is too many,
    [InlineData(10, 11, 10, true)]
    // and what the leak forgave is all that may come again.
    [InlineData(15, 30, 3, false)]
    [InlineData(15, 25, 4, true)]
    public void A_peer_that_keeps_sending_bad_messages_is_closed_and_no_one_else(int firstBurst, double pause, int secondBurst, bool closed)
    {
        using var rig = new LoopbackRig();
        var settings = new NetSettings();
        var server = StartEchoServer(rig, settings);
        var reasons = new List<(int, NetDisconnectReason)>();
        server.ClientDisconnected += (c, reason) => reasons.Add((c.Id, reason));
        var good = new GoodClient(rig.Connect(server, settings));
        var (hostile, hostileAtServer) = ConnectRaw(rig, server);

        void Burst(int count)
        {
            for (int i = 0; i < count; i++) hostile.Send([0, 1, 2], DeliveryMethod.ReliableOrdered);
            good.SendOne();
            int expected = hostileAtServer.MessagesReceived + count;
            // A closed connection stops counting, so the wait also ends there. The result is not
            // asserted because either ending is valid here; the outcome is checked after both
            // bursts.
            rig.Pump(() => hostileAtServer.MessagesReceived >= expected || !hostileAtServer.IsConnected);
        }

        Burst(firstBurst);
        // Larger steps shorten the pause: 30 s takes 300 steps, not 3000. The second burst still
        // runs at this step before the finer one returns.
        rig.Step = 0.1;
        rig.Run((int)(pause / rig.Step));
        Burst(secondBurst);
        rig.Step = 0.01;
        Assert.True(rig.Pump(() => good.AllAnswered && (!closed || hostile.DisconnectReason is not null)));

        good.AssertAllAnsweredInOrder();
        Assert.True(good.Replies.Count > 0);
        if (closed)
        {
            // Comparing the whole list proves that there was a single disconnection, that of the
            // hostile peer, and no second event for it.
            Assert.Equal([(hostileAtServer.Id, NetDisconnectReason.BadInput)], reasons);
            Assert.Equal(DisconnectReason.RemoteConnectionClose, hostile.DisconnectReason);
            Assert.True(rig.Log.Contains($"Closing {hostileAtServer}", LogLevel.Error));
        }
        else
        {
            Assert.Empty(reasons);
            Assert.True(hostile.IsConnected);
        }
        Assert.Contains(server.Connections, c => c.Id == 1);
    }

    [Fact]
    public void A_client_leaves_a_server_that_sends_garbage()
    {
        using var rig = new LoopbackRig();
        var settings = new NetSettings();
        var hostileServer = rig.AddRaw(new RawPeer(settings.ConnectionKey));
        // The roles are swapped: the raw peer listens and a real client connects to it, to show
        // that a client applies the bad input limit too.
        hostileServer.Listen();
        var client = rig.AddClient(settings);
        NetDisconnectReason? reason = null;
        client.Disconnected += (_, r) => reason = r;
        client.Connect("127.0.0.1", hostileServer.Port);
        Assert.True(rig.Pump(() => client.IsConnected && hostileServer.IsConnected));

        var random = new Random(9);
        // Only the bytes of each payload are used. Reliable delivery makes all 40 arrive in order,
        // so the result does not hang on a lost datagram.
        for (int i = 0; i < 40; i++) hostileServer.Send(HostilePayload(random, settings.MaxMessageBytes).Bytes, DeliveryMethod.ReliableOrdered);

        Assert.True(rig.Pump(() => reason is not null));
        Assert.Equal(NetDisconnectReason.BadInput, reason);
    }

    [Fact]
    public void A_peer_with_another_connection_key_is_refused()
    {
        using var rig = new LoopbackRig();
        // No map is loaded, so the refusal rests on the connection key alone.
        var server = rig.StartServer();
        var stranger = rig.AddRaw(new RawPeer("other"));
        stranger.Connect(server.Port, "other");

        Assert.True(rig.Pump(() => stranger.DisconnectReason is not null));
        Assert.Empty(server.Connections);
        Assert.True(rig.Log.Contains("wrong connection key", LogLevel.Warning));
    }
}
