using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using LiteNetLib;

namespace Kestra.Net.Tests;

public sealed class DirectReceiverTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(64)]
    public void Every_datagram_waiting_reaches_the_library_in_the_order_sent_and_counted_as_its_own_read_counts_it(int batch)
    {
        if (!OperatingSystem.IsLinux()) return;
        var got = new List<byte[]>();
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) => got.Add(reader.GetRemainingBytes());
        var (manager, sender) = Pair(listener);
        try
        {
            var (receiver, to) = Start(manager, sender, batch);
            // One too long for the library's packets among them: it is taken cut, as the library's own read takes it.
            var sent = Enumerable.Range(0, 150).Select(n => Enumerable.Range(0, n == 70 ? 3000 : 1 + n % 40).Select(i => (byte)(n + i)).ToArray()).ToList();
            foreach (var message in sent) Assert.True(sender.SendUnconnectedMessage(message, to));

            int taken = 0;
            var deadline = Stopwatch.StartNew();
            while (taken < sent.Count && deadline.Elapsed.TotalSeconds < 5)
            {
                int read = receiver.Read(256);
                Assert.True(read >= 0);
                taken += read;
                if (read == 0) Thread.Yield(); // loopback delivery may lag its send under load
            }

            Assert.Equal(sent.Count, taken);
            Assert.Equal(sent.Count, manager.Statistics.PacketsReceived);
            var cut = sent[70].AsSpan(0, NetConstants.MaxPacketSize - 1).ToArray(); // the library's one-byte header off
            Assert.Equal(sent.Select((m, n) => n == 70 ? cut : m), got);
            Assert.Equal(0, receiver.Read(256));
        }
        finally
        {
            manager.Stop();
            sender.Stop();
        }
    }

    [Fact]
    public void A_handler_that_stops_the_library_ends_the_read_there_and_the_socket_closes()
    {
        if (!OperatingSystem.IsLinux()) return;
        NetManager? stopping = null;
        int handed = 0;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, _, _) => { handed++; stopping!.Stop(); };
        var (manager, sender) = Pair(listener);
        stopping = manager;
        try
        {
            var (receiver, to) = Start(manager, sender, 8);
            for (int n = 0; n < 5; n++) Assert.True(sender.SendUnconnectedMessage([(byte)n], to));

            // A close waits for every hold on the socket to end: one kept over the hand-over would wait here for ever.
            for (int tries = 0; handed == 0 && tries < 1000; tries++)
                if (receiver.Read(256) == 0) Thread.Yield(); // loopback delivery may lag its send under load

            Assert.Equal(1, handed);
            Assert.False(manager.IsRunning);
            Assert.Equal(0, receiver.Read(256));
            Assert.Equal(1, handed);
        }
        finally
        {
            manager.Stop();
            sender.Stop();
        }
    }

    [Fact]
    public void Datagrams_the_library_fails_on_are_each_let_go_and_their_lines_held_to_a_few()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var world = new World();
        using var scope = world.Enter();
        int handed = 0;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, _, _) => { handed++; throw new InvalidOperationException("a listener's fault"); };
        var (manager, sender) = Pair(listener);
        try
        {
            var (receiver, to) = Start(manager, sender, 8);
            const int Sent = 100;
            for (int n = 0; n < Sent; n++) Assert.True(sender.SendUnconnectedMessage([(byte)n], to));
            for (int tries = 0; handed < Sent && tries < 1000; tries++)
                if (receiver.Read(256) == 0) Thread.Yield(); // loopback delivery may lag its send under load

            Assert.Equal(Sent, handed);
            // A few lines a second for the whole process, with the library's own, not one a datagram.
            Assert.True(world.Log.WarningCount < Sent / 4, $"{world.Log.WarningCount} lines for {Sent} datagrams");
        }
        finally
        {
            manager.Stop();
            sender.Stop();
        }
    }

    public enum Failure { Interrupted, OutOfMemory, Unsupported, Missing }

    [Theory]
    [InlineData(Failure.Interrupted)] // tried again at once
    [InlineData(Failure.OutOfMemory)] // that read goes to the library, which meets the failure as its own; the next is ours
    [InlineData(Failure.Unsupported)] // the library reads from then on
    [InlineData(Failure.Missing)] // no such call to make: as unsupported
    public void After_a_failed_system_read_every_datagram_reaches_the_library_once_in_order(Failure failure)
    {
        if (!OperatingSystem.IsLinux()) return;
        var got = new List<byte[]>();
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) => got.Add(reader.GetRemainingBytes());
        var (manager, sender) = Pair(listener);
        int calls = 0;
        DirectReceiver.ReceiveManyCall call = (SafeSocketHandle socket, ref DirectSender.MessageHeader first, int count, out int error) =>
        {
            if (calls++ > 0) return DirectReceiver.SystemReceiveMany(socket, ref first, count, out error);
            if (failure == Failure.Missing) throw new EntryPointNotFoundException("recvmmsg");
            error = failure switch { Failure.Interrupted => 4, Failure.OutOfMemory => 12, _ => 38 };
            return -1;
        };
        try
        {
            var (receiver, to) = Start(manager, sender, 8, call);
            var reads = new List<int>();
            void Take(int count)
            {
                for (int tries = 0; got.Count < count && tries < 1000; tries++)
                {
                    int read = receiver.Read(256);
                    reads.Add(read);
                    // As the transport takes a failed read: the library reads its socket itself.
                    if (read < 0) manager.PollEvents();
                    else if (read == 0) Thread.Yield(); // loopback delivery may lag its send under load
                }
            }
            var sent = Enumerable.Range(0, 4).Select(n => new[] { (byte)n, (byte)(7 * n) }).ToList();
            foreach (var message in sent[..3]) Assert.True(sender.SendUnconnectedMessage(message, to));
            Take(3);
            Assert.Equal(failure != Failure.Interrupted, reads[0] < 0);
            Assert.True(sender.SendUnconnectedMessage(sent[3], to));
            reads.Clear();
            Take(4);

            Assert.Equal(sent, got);
            bool stillOurs = failure is Failure.Interrupted or Failure.OutOfMemory;
            Assert.Equal(stillOurs, reads.All(r => r >= 0));
            if (!stillOurs) Assert.Equal(1, calls);
        }
        finally
        {
            manager.Stop();
            sender.Stop();
        }
    }

    static (NetManager Manager, NetManager Sender) Pair(EventBasedNetListener listener) =>
        (new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, EnableStatistics = true },
         new NetManager(new EventBasedNetListener()) { IPv6Enabled = false });

    /// <summary>Starts both on loopback; the reader of the first and where the second sends to it.</summary>
    static (DirectReceiver Receiver, IPEndPoint To) Start(NetManager manager, NetManager sender, int batch, DirectReceiver.ReceiveManyCall? call = null)
    {
        Assert.True(manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        Assert.True(sender.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        var receiver = DirectReceiver.For(manager, DirectSender.SocketOf(manager), batch, call);
        Assert.NotNull(receiver);
        return (receiver, new IPEndPoint(IPAddress.Loopback, manager.LocalPort));
    }
}
