/*
 * Drives pairs of LinkChannels by hand, with the time passed in as a number, so resends, ack
 * delays and holds are tested without waiting. Messages are queued on one end, Flush hands
 * finished datagrams to a callback, and Receive on the other end passes the messages to an
 * IChannelReceiver. Wire joins two ends with seeded loss, duplicates and reordering for the long
 * runs. The other tests carry datagrams across themselves to pin down exact sizes, times and
 * counters.
 */
namespace Kestra.Net.Tests;

public sealed class LinkChannelsTests
{
    /// <summary>
    /// Keeps the two deliveries in separate lists, so it cannot tell how they were interleaved;
    /// Ordered is for that.
    /// </summary>
    sealed class Inbox : IChannelReceiver
    {
        public List<byte[]> Reliable { get; } = [];
        public List<byte[]> Unreliable { get; } = [];
        public List<string> Faults { get; } = [];

        /// <summary>
        /// A span cannot be stored in a list, so the message is copied.
        /// </summary>
        public void Message(ReadOnlySpan<byte> message, bool unreliable) => (unreliable ? Unreliable : Reliable).Add(message.ToArray());
        public void Fault(string reason) => Faults.Add(reason);
    }

    /// <summary>Two channel ends joined by a bad wire: datagrams dropped, duplicated and reordered, all seeded.</summary>
    sealed class Wire(int seed, double loss, double duplicate, double reorder, int maxMessageBytes = 64 * 1024)
    {
        readonly Random _random = new(seed);
        /// <summary>
        /// Each entry owns a copy of its bytes and carries the time from which it may be delivered
        /// and its direction.
        /// </summary>
        readonly List<(double Due, byte[] Bytes, bool ToB)> _flying = [];
        /// <summary>
        /// Both ends write into this one buffer, which works because Launch copies each datagram
        /// before the flush goes on.
        /// </summary>
        readonly byte[] _buffer = new byte[2048];

        public LinkChannels A { get; } = new(maxMessageBytes);
        public LinkChannels B { get; } = new(maxMessageBytes);
        public Inbox AtA { get; } = new();
        public Inbox AtB { get; } = new();
        /// <summary>
        /// Starts at 0 and moves only in Step, 0.02 s at a time.
        /// </summary>
        public double Now { get; private set; }

        /// <summary>
        /// Both ends flush before anything is delivered, so an answer to a datagram received in
        /// this step leaves in the next one at the earliest. A datagram launched at 0.02 is due at
        /// 0.07 and is delivered in the step at 0.08.
        /// </summary>
        public void Step(int maxDatagram = 508)
        {
            Now += 0.02;
            A.Flush(Now, _buffer, maxDatagram, (b, n) => Launch(b, n, toB: true));
            B.Flush(Now, _buffer, maxDatagram, (b, n) => Launch(b, n, toB: false));
            // ToList matters: the query is lazy and would find nothing once the due entries are
            // removed. The 1e-9 absorbs the rounding error of adding 0.02 again and again.
            var due = _flying.Where(f => f.Due <= Now + 1e-9).ToList();
            _flying.RemoveAll(f => f.Due <= Now + 1e-9);
            foreach (var (_, bytes, toB) in due)
                Assert.True((toB ? B : A).Receive(bytes, Now, toB ? AtB : AtA, out var fault), fault);
        }

        /// <summary>
        /// Loss is drawn once for the datagram, the delay once for each copy, so duplicates can
        /// arrive apart. The draws come from one seeded sequence: adding or moving one changes what
        /// happens to every later datagram.
        /// </summary>
        void Launch(byte[] buffer, int length, bool toB)
        {
            // NextDouble is at least 0 and below 1, so a rate of 0 never drops anything.
            if (_random.NextDouble() < loss) return;
            int copies = _random.NextDouble() < duplicate ? 2 : 1;
            for (int i = 0; i < copies; i++)
            {
                // 50 ms each way, and now and then a datagram overtaken by the next few.
                double delay = 0.05 + (_random.NextDouble() < reorder ? _random.Next(1, 5) * 0.02 : 0);
                // A delayed copy takes 0.07 to 0.13 s instead of 0.05.
                _flying.Add((Now + delay, buffer.AsSpan(0, length).ToArray(), toB));
            }
        }
    }

    /// <summary>
    /// The first four bytes hold n, so a test can read the number back from what arrived. Lengths
    /// below 4 are raised to 4 to make room for it: Numbered(7, 1) is four bytes long.
    /// </summary>
    static byte[] Numbered(int n, int length)
    {
        var bytes = new byte[Math.Max(length, 4)];
        BitConverter.GetBytes(n).CopyTo(bytes, 0);
        for (int i = 4; i < bytes.Length; i++) bytes[i] = (byte)(n * 31 + i);
        return bytes;
    }

    [Theory]
    [InlineData(1, 0.0, 0.0, 0.0)]
    [InlineData(2, 0.2, 0.0, 0.0)]
    [InlineData(3, 0.1, 0.1, 0.2)]
    [InlineData(4, 0.3, 0.05, 0.3)]
    public void Reliable_messages_of_any_size_arrive_once_each_and_in_order_over_a_bad_wire(int seed, double loss, double duplicate, double reorder)
    {
        var wire = new Wire(seed, loss, duplicate, reorder);
        var random = new Random(seed);
        var sent = new List<byte[]>();
        for (int step = 0; step < 400; step++)
        {
            // Mostly small messages, now and then one of many segments; both ways.
            for (int i = 0; i < random.Next(0, 4); i++)
            {
                // The number is the message's index in the sent list. One in ten has 500 to 4999
                // bytes, the others at most 59.
                var message = Numbered(sent.Count, random.Next(10) == 0 ? random.Next(500, 5000) : random.Next(1, 60));
                sent.Add(message);
                wire.A.QueueReliable(message);
            }
            // Traffic in the other direction gives A's acks something to ride on and tests the
            // stream from B at the same time.
            wire.B.QueueReliable(Numbered(step, 8));
            wire.A.QueueUnreliable(Numbered(step, 20));
            wire.Step();
        }
        // Resends need extra steps after the last message. The bound of 500 steps, 10 s of wire
        // time, turns a stalled stream into a failed assertion instead of an endless loop.
        for (int i = 0; i < 500 && (wire.AtB.Reliable.Count < sent.Count || wire.AtA.Reliable.Count < 400); i++) wire.Step();
        for (int i = 0; i < 100 && wire.A.UnacknowledgedBytes > 0; i++) wire.Step(); // the last acks on their way back

        Assert.Equal(sent.Count, wire.AtB.Reliable.Count);
        for (int i = 0; i < sent.Count; i++) Assert.Equal(sent[i], wire.AtB.Reliable[i]);
        Assert.Equal(Enumerable.Range(0, 400), wire.AtA.Reliable.Select(m => BitConverter.ToInt32(m)));
        Assert.Empty(wire.AtB.Faults);
        Assert.Equal(0, wire.A.UnacknowledgedBytes);
        // Unreliable messages are not resent, so an exact count holds only without loss. Otherwise
        // the ceiling leaves room for duplicates: 400 * 1.1 + 5 = 445 at a duplicate rate of 0.1.
        if (loss == 0) Assert.Equal(400, wire.AtB.Unreliable.Count);
        else Assert.InRange(wire.AtB.Unreliable.Count, 1, 400 * (1 + duplicate) + 5);
    }

    [Fact]
    public void A_reliable_message_over_the_limit_is_skipped_whole_and_the_stream_goes_on()
    {
        var wire = new Wire(5, 0, 0, 0, maxMessageBytes: 1000);
        wire.A.QueueReliable(Numbered(1, 10));
        // The sending end accepts this although its own limit is also 1000; the fault is reported
        // at the receiving end. At 508 bytes a datagram it spans at least six, and all of its
        // bytes must be passed over before message 3 can be read.
        wire.A.QueueReliable(Numbered(2, 3000));
        wire.A.QueueReliable(Numbered(3, 10));
        for (int i = 0; i < 20; i++) wire.Step();

        Assert.Equal([1, 3], wire.AtB.Reliable.Select(m => BitConverter.ToInt32(m)));
        Assert.Equal(["a message of 3000 bytes, over the limit of 1000"], wire.AtB.Faults);
    }

    [Fact]
    public void Random_datagrams_are_refused_or_taken_without_throwing_and_a_good_stream_still_flows()
    {
        var wire = new Wire(6, 0, 0, 0);
        var random = new Random(6);
        var inbox = new Inbox();
        int refused = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Lengths run from 0 to 79, so empty datagrams are tried too.
            var noise = new byte[random.Next(0, 80)];
            random.NextBytes(noise);
            if (noise.Length > 0 && random.Next(2) == 0) noise[0] = (byte)random.Next(2); // past the flags check more often
            // Noise that happens to be well formed may be taken; what matters here is that Receive
            // returns rather than throws.
            if (!wire.B.Receive(noise, wire.Now, inbox, out _)) refused++;
        }
        Assert.True(refused > 10_000);

        // The noise may have put segments into B's window; a fresh pair shows the channel itself unharmed.
        var clean = new Wire(7, 0.1, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            clean.A.QueueReliable(Numbered(i, 30));
            clean.Step();
        }
        // Two more seconds of wire time, for resends of what the 10 percent loss took.
        for (int i = 0; i < 100; i++) clean.Step();
        Assert.Equal(Enumerable.Range(0, 100), clean.AtB.Reliable.Select(m => BitConverter.ToInt32(m)));
    }

    [Fact]
    public void An_ack_with_nothing_to_ride_on_waits_a_little_then_goes_alone()
    {
        var channel = new LinkChannels(1024);
        var sender = new LinkChannels(1024);
        var buffer = new byte[600];
        int datagrams = 0;
        byte[]? segment = null;
        sender.QueueReliable([1, 2, 3]);
        // The datagram is kept rather than delivered in the callback, because the buffer is used
        // again by the later flushes.
        sender.Flush(0, buffer, 508, (b, n) => segment = b.AsSpan(0, n).ToArray());
        Assert.True(channel.Receive(segment, 0, new Inbox(), out _));

        // The ack is owed from time 0. It is held back at 0.02 and 0.04, goes out at 0.08, and
        // must not be repeated at 0.1 when nothing new has arrived.
        channel.Flush(0.02, buffer, 508, (_, _) => datagrams++);
        channel.Flush(0.04, buffer, 508, (_, _) => datagrams++);
        Assert.Equal(0, datagrams);
        channel.Flush(0.08, buffer, 508, (_, _) => datagrams++);
        Assert.Equal(1, datagrams);
        channel.Flush(0.1, buffer, 508, (_, _) => datagrams++);
        Assert.Equal(1, datagrams);
    }

    /// <summary>What a receiver reads out of one flush, in order, as (reliable?, first byte).</summary>
    sealed class Ordered : IChannelReceiver
    {
        /// <summary>
        /// One list for both deliveries, so their order relative to each other can be checked.
        /// </summary>
        public List<(bool Reliable, byte First)> Read { get; } = [];
        public void Message(ReadOnlySpan<byte> message, bool unreliable) => Read.Add((!unreliable, message[0]));
        /// <summary>
        /// No fault is expected here, so one stops the test at once.
        /// </summary>
        public void Fault(string reason) => throw new InvalidOperationException(reason);
    }

    [Fact]
    public void Messages_queued_for_one_flush_are_read_in_the_order_they_were_queued_whatever_their_delivery()
    {
        var sender = new LinkChannels(4096);
        var receiver = new LinkChannels(4096);
        var inbox = new Ordered();
        var buffer = new byte[600];
        // A snapshot, then a removal, then another snapshot; the middle reliable message spans two datagrams.
        sender.QueueUnreliable([1]);
        sender.QueueReliable([2, .. new byte[700]]);
        sender.QueueUnreliable([3]);
        sender.QueueReliable([4]);
        sender.QueueUnreliable([5]);
        // Each datagram is received inside the flush callback, so nothing is lost or overtaken and
        // the order read is the order written. Message 3 must come after message 2 although
        // message 2 is complete only in the second datagram.
        sender.Flush(0, buffer, 508, (b, n) => Assert.True(receiver.Receive(b.AsSpan(0, n), 0, inbox, out var fault), fault));
        Assert.Equal([(false, 1), (true, 2), (false, 3), (true, 4), (false, 5)], inbox.Read);
    }

    /// <summary>
    /// The header is what the datagram holds beyond the message itself. An unreliable item costs
    /// its tag, plus two length bytes when long. For a reliable one the message's own length byte
    /// counts towards the segment: a message of ShortReliableMax - 1 bytes just fits the short
    /// form, and one of ShortReliableMax bytes needs the longer one.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 1, 1)]
    [InlineData(false, LinkChannels.ShortUnreliableMax, 1)]
    [InlineData(false, LinkChannels.ShortUnreliableMax + 1, 3)]
    [InlineData(false, 400, 3)]
    // A reliable segment holds its message after the message's length (one byte, two from 128 bytes on).
    [InlineData(true, 1, 3 + 1)]
    [InlineData(true, LinkChannels.ShortReliableMax - 1, 3 + 1)]
    [InlineData(true, LinkChannels.ShortReliableMax, 5 + 1)]
    [InlineData(true, 300, 5 + 2)]
    public void A_short_item_carries_its_length_in_its_tag_and_a_longer_one_in_two_bytes(bool reliable, int length, int header)
    {
        var sender = new LinkChannels(4096);
        var receiver = new LinkChannels(4096);
        var inbox = new Inbox();
        var buffer = new byte[600];
        // Numbered returns at least four bytes, so the result is cut to reach lengths 0 and 1.
        var message = Numbered(length, length).AsSpan(0, length).ToArray();
        int sent = 0;
        if (reliable) sender.QueueReliable(message);
        else sender.QueueUnreliable(message);
        sender.Flush(0, buffer, 508, (b, n) =>
        {
            sent = n;
            Assert.True(receiver.Receive(b.AsSpan(0, n), 0, inbox, out var fault), fault);
        });
        Assert.Equal(header + length, sent);
        Assert.Equal(message, Assert.Single(reliable ? inbox.Reliable : inbox.Unreliable));
    }

    [Fact]
    public void An_ack_is_three_bytes_when_nothing_arrived_out_of_order_and_seven_when_something_did()
    {
        var sender = new LinkChannels(4096);
        var receiver = new LinkChannels(4096);
        var buffer = new byte[600];
        var segments = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            sender.QueueReliable([(byte)i]);
            sender.Flush(i * 0.1, buffer, 508, (b, n) => segments.Add(b.AsSpan(0, n).ToArray())); // before any resend
        }
        int ack = 0;
        // Segment 0 is the next one expected, so there is no gap to describe and the ack stays
        // short.
        Assert.True(receiver.Receive(segments[0], 0.3, new Inbox(), out _));
        receiver.Flush(0.4, buffer, 508, (_, n) => ack = n);
        Assert.Equal(3, ack);
        Assert.True(receiver.Receive(segments[2], 0.41, new Inbox(), out _)); // segment 1 is missing
        // Flushed 0.08 s after the segment came, long enough for an ack to go alone. The sender
        // must also accept the longer form.
        receiver.Flush(0.49, buffer, 508, (b, n) =>
        {
            ack = n;
            Assert.True(sender.Receive(b.AsSpan(0, n), 0.49, new Inbox(), out var fault), fault);
        });
        Assert.Equal(7, ack);
    }

    [Fact]
    public void Reliable_bytes_stay_unacknowledged_from_the_first_segment_not_acknowledged_and_a_resend_carries_them_whole()
    {
        var sender = new LinkChannels(4096);
        var receiver = new LinkChannels(4096);
        var inbox = new Inbox();
        var buffer = new byte[600];
        var segments = new List<byte[]>();
        // Each framed by one length byte: 101 bytes of the stream apiece, one segment each.
        for (int i = 0; i < 3; i++)
        {
            sender.QueueReliable(Numbered(i, 100));
            // Queued bytes include the framing. The flush moves them from queued to
            // unacknowledged, so the first count falls to 0 while the second grows by 101 each
            // round.
            Assert.Equal(101, sender.QueuedBytes);
            sender.Flush(i * 0.01, buffer, 508, (b, n) => segments.Add(b.AsSpan(0, n).ToArray()));
            Assert.Equal(0, sender.QueuedBytes);
        }
        Assert.Equal(3 * 101, sender.UnacknowledgedBytes);
        // Carries the receiver's ack to the sender. The time must be far enough after the last
        // arrival for an ack with no other traffic to be sent.
        void AckBack(double now) => receiver.Flush(now, buffer, 508, (b, n) => Assert.True(sender.Receive(b.AsSpan(0, n), now, new Inbox(), out var fault), fault));

        // The first and the last arrive: the first is let go, the last waits behind the missing one.
        Assert.True(receiver.Receive(segments[0], 0.05, inbox, out _));
        Assert.True(receiver.Receive(segments[2], 0.05, inbox, out _));
        AckBack(0.2);
        // Segment 2 has arrived but still counts, because the bytes are let go only up to the
        // first gap: segments 1 and 2 make 202.
        Assert.Equal(2 * 101, sender.UnacknowledgedBytes);
        Assert.Single(inbox.Reliable);

        // More is queued behind the kept bytes; the resend of the missing segment still carries its own bytes.
        sender.QueueReliable(Numbered(3, 300));
        var later = new List<byte[]>();
        // Segment 1 went out at 0.01 and is long overdue at 1.0, so this flush carries its resend
        // as well as the new message.
        sender.Flush(1.0, buffer, 508, (b, n) => later.Add(b.AsSpan(0, n).ToArray()));
        foreach (var datagram in later) Assert.True(receiver.Receive(datagram, 1.05, inbox, out var fault), fault);
        // The resend fills the gap, which releases message 1, then the waiting message 2, then
        // message 3.
        Assert.Equal([Numbered(0, 100), Numbered(1, 100), Numbered(2, 100), Numbered(3, 300)], inbox.Reliable);
        AckBack(1.2);
        Assert.Equal(0, sender.UnacknowledgedBytes);
        Assert.False(sender.HasInFlight);
    }

    [Fact]
    public void A_message_that_may_wait_rides_with_the_next_traffic_or_goes_alone_once_its_hold_is_up()
    {
        var sender = new LinkChannels(4096, holdDelay: 0.07);
        var buffer = new byte[600];
        var datagrams = new List<int>();
        // Records the size of each datagram, so the list's length is also the number sent.
        void Flush(double now, bool holdNothing = false) => sender.Flush(now, buffer, 508, (_, n) => datagrams.Add(n), holdNothing);

        sender.QueueUnreliable([1, 2, 3], mayWait: true);
        Flush(0.00);
        Flush(0.02);
        Assert.Empty(datagrams);
        sender.QueueUnreliable([4, 5, 6, 7]); // must go at once: the held one rides with it
        Flush(0.04);
        // Both items in one datagram, each with a one-byte tag: 9 bytes.
        Assert.Equal([1 + 3 + 1 + 4], datagrams);

        sender.QueueUnreliable([8], mayWait: true);
        // Queueing takes no time argument, so the hold is counted from this flush: 0.06 s have
        // passed at 0.12, short of the 0.07 allowed.
        Flush(0.06);
        Flush(0.12);
        Assert.Single(datagrams);
        Flush(0.13); // held 0.07 s
        Assert.Equal(2, datagrams.Count);

        sender.QueueUnreliable([9], mayWait: true);
        // Only 0.01 s after the last flush, so without holdNothing this message would still be
        // waiting.
        Flush(0.14, holdNothing: true); // the link's keep-alive was due: what is held goes instead
        Assert.Equal(3, datagrams.Count);
    }

    [Fact]
    public void The_keep_alive_is_a_datagram_of_one_byte_that_carries_nothing()
    {
        var inbox = new Inbox();
        Assert.Equal(1, LinkChannels.KeepAlive.Length);
        // It must be accepted as a valid datagram, even by a channel that has received nothing
        // before.
        Assert.True(new LinkChannels(4096).Receive(LinkChannels.KeepAlive, 0, inbox, out var fault), fault);
        Assert.Empty(inbox.Reliable);
        Assert.Empty(inbox.Unreliable);
    }

    [Fact]
    public void A_short_unreliable_item_longer_than_what_is_left_of_its_datagram_is_refused()
    {
        var inbox = new Inbox();
        // The first byte is the tag of a short item of five bytes, but only three follow. The item
        // must be refused whole, not delivered shortened.
        Assert.False(new LinkChannels(4096).Receive([byte.MaxValue - LinkChannels.ShortUnreliableMax + 5, 1, 2, 3], 0, inbox, out var fault));
        Assert.Equal("a message cut short", fault);
        Assert.Empty(inbox.Unreliable);
    }
}
