/*
 * Exercises DirectSender over real UDP sockets on loopback, comparing what a receiver reads with
 * what was handed to Send. Between the static BeginBatch and EndBatch calls a sender may gather
 * datagrams and pass several to the system in one call; outside them each leaves at once. The
 * batch is shared by the senders used inside it, so one test drives two of them. The other swaps
 * the batched system call for one that is missing or refuses, to show that delivery and counters
 * hold on the fallback paths.
 */
using System.Net;
using System.Net.Sockets;

namespace Kestra.Net.Tests;

public sealed class DirectSenderTests
{
    /// <summary>A loopback socket that datagrams are sent to, read with a deadline: loopback delivery may lag its send under load.</summary>
    sealed class Receiver : IDisposable
    {
        /// <summary>
        /// When nothing arrives for 5 seconds Receive throws, so a lost datagram fails the test
        /// instead of hanging it.
        /// </summary>
        readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        readonly byte[] _buffer = new byte[4096];

        public Receiver() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

        public DirectSender.Destination Destination => new((IPEndPoint)_socket.LocalEndPoint!);

        /// <summary>
        /// Looks without waiting, so false means only that nothing has arrived so far.
        /// </summary>
        public bool HasAny => _socket.Available > 0;

        /// <summary>
        /// One Receive yields one datagram. The buffer is reused, so each is copied out before the
        /// next overwrites it.
        /// </summary>
        public List<byte[]> Take(int count)
        {
            var got = new List<byte[]>();
            for (int i = 0; i < count; i++) got.Add(_buffer.AsSpan(0, _socket.Receive(_buffer)).ToArray());
            return got;
        }

        public void Dispose() => _socket.Dispose();
    }

    static Socket Outgoing()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    static readonly byte[] Header = [0xA5];

    /// <summary>
    /// Byte i is n * 31 + i cut to a byte. The first is n * 31, so dividing it by 31 gives n back
    /// while n is at most 8 (8 * 31 = 248).
    /// </summary>
    static byte[] Payload(int n, int length) => Enumerable.Range(0, length).Select(i => (byte)(n * 31 + i)).ToArray();

    public enum BatchedCall { System, Missing, Refusing }

    static DirectSender.SendManyCall? CallFor(BatchedCall kind) => kind switch
    {
        BatchedCall.Missing => (SafeSocketHandle _, ref DirectSender.MessageHeader _, int _, out int error) => throw new EntryPointNotFoundException("sendmmsg"),
        // The buffer is full at every batched call: each datagram goes alone, through the path that waits or counts.
        BatchedCall.Refusing => (SafeSocketHandle _, ref DirectSender.MessageHeader _, int _, out int error) => { error = 11; return -1; },
        _ => null,
    };

    [Theory]
    [InlineData(BatchedCall.System, 64)]
    [InlineData(BatchedCall.System, 4)]
    [InlineData(BatchedCall.System, 1)]
    [InlineData(BatchedCall.Missing, 64)]
    [InlineData(BatchedCall.Refusing, 64)]
    public void A_batch_delivers_every_datagram_in_order_and_counts_the_one_the_system_refuses(BatchedCall call, int limit)
    {
        // The batched system call is tried on Linux only; the replaced calls need no system
        // support and run elsewhere too.
        if (call == BatchedCall.System && !OperatingSystem.IsLinux()) return;
        using var receiver = new Receiver();
        using var socket = Outgoing();
        var sender = new DirectSender(socket, limit, batchWait: 1, CallFor(call));
        var to = receiver.Destination;
        var nowhere = new DirectSender.Destination(new IPEndPoint(IPAddress.Loopback, 0)); // the system refuses port 0
        // Short and long datagrams, one too long for a batch's slot, one to nowhere in the middle.
        int[] lengths = [0, 1, 40, 600, 2100, 12, 1400, 3, 90, 7, 250, 64];
        var sent = new List<byte[]>();
        DirectSender.BeginBatch();
        for (int i = 0; i < lengths.Length; i++)
        {
            // Goes between the datagrams of 12 and 1400 bytes and is left out of the expected
            // list: its refusal must not cost or reorder its neighbours.
            if (i == 6) sender.Send(Header, Payload(99, 10), 10, nowhere);
            // Five bytes more than the length passed to Send, so sending the whole array would
            // show up in the comparison.
            var payload = Payload(i, lengths[i] + 5);
            sender.Send(Header, payload, lengths[i], to);
            sent.Add([.. Header, .. payload.AsSpan(0, lengths[i])]);
        }
        DirectSender.EndBatch();

        var got = receiver.Take(sent.Count);
        Assert.Equal(sent, got);
        Assert.False(receiver.HasAny);
        Assert.Equal(sent.Count, sender.Datagrams);
        // Headers count too: 4567 payload bytes and 12 headers make 4579. The refused datagram
        // adds nothing.
        Assert.Equal(sent.Sum(d => d.Length), sender.Bytes);
        Assert.Equal(1, sender.Failed);
        // A refusing call still exists, so the sender goes on batching; a missing one, or a limit
        // of one, leaves it off.
        Assert.Equal(call != BatchedCall.Missing && limit > 1, sender.Batches);
        if (call == BatchedCall.System && limit > 1) Assert.True(sender.SystemCalls < sent.Count, $"{sender.SystemCalls} system calls for {sent.Count} datagrams");
    }

    [Fact]
    public void Datagrams_gather_only_inside_a_batch_and_leave_at_its_end_once_they_have_waited_or_when_another_socket_sends()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var receiver = new Receiver();
        using var socket = Outgoing();
        using var other = Outgoing();
        var patient = new DirectSender(socket, 64, batchWait: 1);
        var hasty = new DirectSender(other, 64, batchWait: 0);
        var to = receiver.Destination;

        patient.Send(Header, Payload(1, 4), 4, to);
        Assert.Single(receiver.Take(1)); // no batch: at once

        DirectSender.BeginBatch();
        DirectSender.BeginBatch(); // nested: the outer end sends
        patient.Send(Header, Payload(2, 4), 4, to);
        patient.Send(Header, Payload(3, 4), 4, to);
        // With a batchWait of 1 the two datagrams have not waited long enough, so this must send
        // nothing.
        DirectSender.SendIfWaited();
        DirectSender.EndBatch();
        Assert.False(receiver.HasAny);
        // Another sender's datagram sends what the first gathered before its own, which has waited long enough at once.
        hasty.Send(Header, Payload(4, 4), 4, to);
        // Byte 0 is the header, so the number is read from byte 1: 62 / 31 = 2.
        Assert.Equal([2, 3, 4], receiver.Take(3).Select(d => d[1] / 31));
        patient.Send(Header, Payload(5, 4), 4, to);
        DirectSender.EndBatch();
        Assert.Equal(5, receiver.Take(1)[0][1] / 31);
        Assert.Equal((4L, 1L), (patient.Datagrams, hasty.Datagrams));
    }
}
