using System.Diagnostics;
using System.Net;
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
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, EnableStatistics = true };
        var sender = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        try
        {
            Assert.True(manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            Assert.True(sender.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            var receiver = DirectReceiver.For(manager, DirectSender.SocketOf(manager), batch);
            Assert.NotNull(receiver);
            var to = new IPEndPoint(IPAddress.Loopback, manager.LocalPort);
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
}
