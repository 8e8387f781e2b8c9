using System.Buffers.Binary;

namespace Kestra.Net;

/// <summary>
/// The message channels of one link, carried in the transport's unreliable datagrams and timed wholly on the
/// session's clock (a virtual clock in tests), so that loss, resends and their timing are deterministic.
/// <para>
/// Reliable messages form one ordered stream, each framed by its length, cut into numbered segments that are
/// resent until acknowledged; unreliable messages go once. Everything queued for a link leaves at the flush, packed
/// into as few datagrams as it fits. A datagram is a run of items, each led by a tag byte; the tag of the short
/// forms holds the length too, as most items are a snapshot or an ack of a few dozen bytes, whose datagram's own
/// headers are already the larger part of it:
/// <list type="bullet">
/// <item><c>0 seq(2) len(2) bytes</c>, or <c>5+len-1 seq(2) bytes</c> for 1 to <see cref="ShortReliableMax"/> bytes: a reliable segment;</item>
/// <item><c>1 len(2) bytes</c>, or <c>69+len bytes</c> for at most <see cref="ShortUnreliableMax"/> bytes: an unreliable message;</item>
/// <item><c>2 next(2) bits(4)</c>, or <c>3 next(2)</c> when the bits are all clear: the ack, first in its datagram;</item>
/// <item><c>4</c>: nothing (the keep-alive).</item>
/// </list>
/// The ack says every segment before "next expected" arrived, and bit i that segment next+1+i did.
/// </para>
/// <para>
/// Fewer datagrams: what may wait (acks, and unreliable messages queued with <c>mayWait</c>) is held for up to
/// <see cref="HoldDelay"/> seconds for something that must go at once (a reliable segment, a plain unreliable
/// message, a resend) to ride with, and goes alone only when that time is up.
/// </para>
/// <para>
/// Within a flush, messages leave in the order they were queued, whichever their delivery: an unreliable message
/// queued after a reliable one rides after the segment that completes it, so a receiver never reads, say, an
/// entity's snapshot after the removal that was queued later (only loss, or a full window, can reorder them).
/// </para>
/// </summary>
internal sealed class LinkChannels
{
    const byte TagReliable = 0, TagUnreliable = 1, TagAck = 2, TagShortAck = 3, TagNothing = 4, TagShortReliable = 5;
    const byte TagShortUnreliable = TagShortReliable + ShortReliableMax;

    /// <summary>The longest reliable segment whose length rides in its item's tag.</summary>
    public const int ShortReliableMax = 64;

    /// <summary>The longest unreliable message whose length rides in its item's tag.</summary>
    public const int ShortUnreliableMax = byte.MaxValue - TagShortUnreliable;

    /// <summary>A datagram of nothing but this keeps a quiet link alive.</summary>
    public static ReadOnlySpan<byte> KeepAlive => [TagNothing];

    const int AckBytes = 7, ShortAckBytes = 3;
    const int ReliableItemHeader = 5, ShortReliableItemHeader = 3, UnreliableItemHeader = 3;

    /// <summary>The ack and one unreliable item's header at their longest: what a datagram spends around one unreliable message.</summary>
    public const int UnreliableOverhead = AckBytes + UnreliableItemHeader;

    /// <summary>Segments in flight (and, on the other side, held out of order) at most.</summary>
    public const int Window = 256;

    // Before the first measured round trip, resends wait long enough for a slow link to answer first.
    const double InitialResend = 0.5, MinResend = 0.04, MaxResend = 1.0;

    readonly int _maxMessageBytes;

    // Sending: the reliable stream from the first byte not yet acknowledged (at _keepStart, stream byte _keepStream)
    // through the segments in flight to the bytes not yet cut (from _cutAt), the segments in flight, and this flush's
    // unreliable messages. A segment's bytes stay where they were queued: the stream is one buffer, not a copy per
    // segment, so a send touches no segment's own array and a long-lived link makes none.
    byte[] _pending = new byte[1024];
    int _keepStart, _cutAt, _pendingEnd;
    long _keepStream;
    // One dense array: a flush, an ack and a resend check walk neighbouring entries, not an object each.
    readonly InFlight[] _inFlight = new InFlight[Window];
    int _sendBase, _sendNext;
    byte[] _unreliable = new byte[512];
    int _unreliableEnd;
    // Reliable bytes queued and cut into segments since the link opened: an unreliable message waits for the
    // segment that holds the reliable bytes queued before it.
    long _reliableQueued, _reliableCut;
    long[] _unreliableMarks = new long[16];
    int _unreliableCount;
    // Whether a queued unreliable message must go at the next flush, and since when those that may wait have waited.
    bool _unreliableUrgent;
    double _unreliableHeldSince = double.NaN;
    double _smoothedRtt = -1, _rttVariance;

    // Receiving: segments held out of order (how many), the in-order stream being cut into messages, and the ack owed.
    // The segment that comes in order, the usual case, goes straight on without being held.
    // Made when a segment first arrives out of order into that slot: most links never hold one.
    readonly Segment?[] _held = new Segment?[Window];
    int _heldCount;
    int _receiveNext;
    byte[] _assembly = new byte[1024];
    int _assemblyEnd;
    int _skipRemaining;
    bool _ackOwed;
    double _ackOwedSince;

    /// <summary>The default <see cref="HoldDelay"/>: a little over the usual send interval.</summary>
    public const double AckDelay = 0.07;

    /// <summary>Seconds an ack, or an unreliable message that may wait, is held for something to ride on before it goes alone.</summary>
    public double HoldDelay { get; }

    public LinkChannels(int maxMessageBytes, double holdDelay = AckDelay)
    {
        _maxMessageBytes = maxMessageBytes;
        HoldDelay = holdDelay;
    }

    /// <summary>Reliable bytes queued or in flight, not yet acknowledged.</summary>
    public int UnacknowledgedBytes
    {
        get
        {
            // The kept stream: the segments from the oldest unacknowledged on, and what is not cut yet.
            return _pendingEnd - _keepStart;
        }
    }

    /// <summary>When the oldest reliable segment still unacknowledged was first sent; <paramref name="now"/> when none waits.</summary>
    public double OldestUnacknowledgedAt(double now)
    {
        for (int s = _sendBase; s != _sendNext; s++)
        {
            ref var segment = ref _inFlight[s % Window];
            if (!segment.Acked && segment.Sends > 0) return segment.FirstSentAt;
        }
        return now;
    }

    /// <summary>Reliable bytes queued and not yet cut into segments: grows when the other side stops acknowledging.</summary>
    public int QueuedBytes => _pendingEnd - _cutAt;

    /// <summary>Whether reliable data is out and not yet acknowledged.</summary>
    public bool HasInFlight => _sendBase != _sendNext;

    /// <summary>Nothing queued, in flight or owed: a flush would send nothing.</summary>
    public bool IsQuiet => _pendingEnd == _cutAt && _unreliableEnd == 0 && _sendBase == _sendNext && !_ackOwed;

    /// <summary>Round trip measured from acknowledgements, in seconds; negative before the first.</summary>
    public double RoundTripTime => _smoothedRtt;

    /// <summary>Segments sent again after going unacknowledged.</summary>
    public long Resends { get; private set; }

    public void QueueReliable(ReadOnlySpan<byte> message)
    {
        // Making room moves the kept stream to the buffer's start; the cut moves with it.
        int keptAt = _keepStart;
        EnsureRoom(ref _pending, ref _keepStart, ref _pendingEnd, message.Length + 5);
        _cutAt -= keptAt - _keepStart;
        int header = WriteLength(_pending.AsSpan(_pendingEnd), message.Length);
        _pendingEnd += header;
        message.CopyTo(_pending.AsSpan(_pendingEnd));
        _pendingEnd += message.Length;
        _reliableQueued += header + message.Length;
    }

    /// <summary>Queues one unreliable message; one that <paramref name="mayWait"/> is held (see <see cref="HoldDelay"/>) for other traffic to ride with.</summary>
    public void QueueUnreliable(ReadOnlySpan<byte> message, bool mayWait = false)
    {
        if (!mayWait) _unreliableUrgent = true;
        int start = 0;
        EnsureRoom(ref _unreliable, ref start, ref _unreliableEnd, message.Length + 2);
        BinaryPrimitives.WriteUInt16LittleEndian(_unreliable.AsSpan(_unreliableEnd), (ushort)message.Length);
        message.CopyTo(_unreliable.AsSpan(_unreliableEnd + 2));
        _unreliableEnd += message.Length + 2;
        if (_unreliableCount == _unreliableMarks.Length) Array.Resize(ref _unreliableMarks, _unreliableMarks.Length * 2);
        _unreliableMarks[_unreliableCount++] = _reliableQueued;
    }

    /// <summary>
    /// Builds this flush's datagrams, each at most <paramref name="maxDatagram"/> bytes, into <paramref name="buffer"/>
    /// and hands each to <paramref name="send"/>: new segments, segments due again, the unreliable messages, the ack.
    /// When all of that may wait and has not waited its time, nothing goes, unless <paramref name="holdNothing"/>.
    /// </summary>
    public void Flush(double now, byte[] buffer, int maxDatagram, Action<byte[], int> send, bool holdNothing = false)
    {
        if (!holdNothing && MayHold(now)) return;
        int segmentBytes = Math.Min(maxDatagram - AckBytes - ReliableItemHeader, ushort.MaxValue);
        int mark = 0;
        while (_pendingEnd > _cutAt && _sendNext - _sendBase < Window)
        {
            int n = Math.Min(segmentBytes, _pendingEnd - _cutAt);
            // A segment ends where an unreliable message was queued, so that message can ride right after it.
            while (mark < _unreliableCount && _unreliableMarks[mark] <= _reliableCut) mark++;
            if (mark < _unreliableCount) n = (int)Math.Min(n, _unreliableMarks[mark] - _reliableCut);
            _inFlight[_sendNext % Window] = new InFlight { StreamStart = _reliableCut, Length = n };
            _reliableCut += n;
            _cutAt += n;
            _sendNext++;
        }

        int length = Begin(buffer);
        int at = 0, taken = 0;
        for (int s = _sendBase; s != _sendNext; s++)
        {
            ref var segment = ref _inFlight[s % Window];
            if (segment.Acked || segment.Sends > 0 && now - segment.SentAt < ResendDelay(segment.Sends)) continue;
            // Unreliable messages queued before this segment's first byte go ahead of it.
            if (segment.Sends == 0) WriteUnreliable(buffer, ref length, maxDatagram, send, ref at, ref taken, segment.StreamStart);
            bool isShort = segment.Length <= ShortReliableMax;
            int header = isShort ? ShortReliableItemHeader : ReliableItemHeader;
            if (length + header + segment.Length > maxDatagram)
            {
                send(buffer, length);
                length = Begin(buffer);
            }
            buffer[length] = isShort ? (byte)(TagShortReliable + segment.Length - 1) : TagReliable;
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length + 1), (ushort)s);
            if (!isShort) BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length + 3), (ushort)segment.Length);
            _pending.AsSpan(_keepStart + (int)(segment.StreamStart - _keepStream), segment.Length).CopyTo(buffer.AsSpan(length + header));
            length += header + segment.Length;
            if (segment.Sends++ == 0) segment.FirstSentAt = now;
            else Resends++;
            segment.SentAt = now;
        }
        WriteUnreliable(buffer, ref length, maxDatagram, send, ref at, ref taken, long.MaxValue);
        _unreliableEnd = 0;
        _unreliableCount = 0;
        _unreliableUrgent = false;
        _unreliableHeldSince = double.NaN;
        if (length > 0) send(buffer, length);
    }

    /// <summary>
    /// Whether this flush's traffic may wait for the next: nothing in it must go at once, and what may wait has
    /// waited less than <see cref="HoldDelay"/>.
    /// </summary>
    bool MayHold(double now)
    {
        if (!_ackOwed && _unreliableEnd == 0 || MustSend(now)) return false;
        if (_unreliableEnd > 0 && double.IsNaN(_unreliableHeldSince)) _unreliableHeldSince = now;
        return now - HeldSince(now) < HoldDelay;
    }

    /// <summary>Whether a flush at <paramref name="now"/> would send something: so a message that could wait may go now and ride along.</summary>
    public bool WouldSend(double now) => MustSend(now) || (_ackOwed || _unreliableEnd > 0) && now - HeldSince(now) >= HoldDelay;

    bool MustSend(double now)
    {
        if (_unreliableUrgent || _pendingEnd > _cutAt && _sendNext - _sendBase < Window) return true;
        for (int s = _sendBase; s != _sendNext; s++)
        {
            ref var segment = ref _inFlight[s % Window];
            if (!segment.Acked && (segment.Sends == 0 || now - segment.SentAt >= ResendDelay(segment.Sends))) return true;
        }
        return false;
    }

    double HeldSince(double now) =>
        Math.Min(_ackOwed ? _ackOwedSince : now, _unreliableEnd > 0 && !double.IsNaN(_unreliableHeldSince) ? _unreliableHeldSince : now);

    /// <summary>Writes the queued unreliable messages, from <paramref name="at"/> on, that were queued before reliable byte <paramref name="upTo"/>.</summary>
    void WriteUnreliable(byte[] buffer, ref int length, int maxDatagram, Action<byte[], int> send, ref int at, ref int taken, long upTo)
    {
        while (at < _unreliableEnd && _unreliableMarks[taken] <= upTo)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(_unreliable.AsSpan(at));
            bool isShort = n <= ShortUnreliableMax;
            int header = isShort ? 1 : UnreliableItemHeader;
            if (length + header + n > maxDatagram)
            {
                send(buffer, length);
                length = Begin(buffer);
            }
            if (isShort)
            {
                buffer[length] = (byte)(TagShortUnreliable + n);
                _unreliable.AsSpan(at + 2, n).CopyTo(buffer.AsSpan(length + 1));
            }
            else
            {
                buffer[length] = TagUnreliable;
                _unreliable.AsSpan(at, n + 2).CopyTo(buffer.AsSpan(length + 1));
            }
            length += header + n;
            at += n + 2;
            taken++;
        }
    }

    /// <summary>
    /// Reads one datagram: acknowledgements are taken in, and each message it completes goes to
    /// <paramref name="receiver"/> in order (a reliable message over the size limit is skipped whole and reported as a
    /// fault). False, with the reason, when the datagram is not one this channel sends; what came before the fault is kept.
    /// </summary>
    public bool Receive(ReadOnlySpan<byte> datagram, double now, IChannelReceiver receiver, out string fault)
    {
        fault = "";
        if (datagram.Length < 1) return Fail("an empty datagram", out fault);
        int at = 0;
        byte first = datagram[0];
        if (first is TagAck or TagShortAck)
        {
            int bytes = first == TagAck ? AckBytes : ShortAckBytes;
            if (datagram.Length < bytes) return Fail("an ack cut short", out fault);
            TakeAck(BinaryPrimitives.ReadUInt16LittleEndian(datagram[1..]), first == TagAck ? BinaryPrimitives.ReadUInt32LittleEndian(datagram[3..]) : 0, now);
            at = bytes;
        }
        while (at < datagram.Length)
        {
            byte tag = datagram[at];
            if (tag == TagNothing)
            {
                at++;
                continue;
            }
            if (tag is TagAck or TagShortAck) return Fail("an ack after the start of its datagram", out fault);
            if (tag is TagUnreliable or >= TagShortUnreliable)
            {
                int n = tag - TagShortUnreliable;
                if (tag == TagUnreliable)
                {
                    if (datagram.Length < at + UnreliableItemHeader) return Fail("a message header cut short", out fault);
                    n = BinaryPrimitives.ReadUInt16LittleEndian(datagram[(at + 1)..]);
                    at += UnreliableItemHeader - 1;
                }
                at++;
                if (n > datagram.Length - at) return Fail("a message cut short", out fault);
                receiver.Message(datagram.Slice(at, n), unreliable: true);
                at += n;
            }
            else
            {
                bool isShort = tag != TagReliable;
                int header = isShort ? ShortReliableItemHeader : ReliableItemHeader;
                if (datagram.Length < at + header) return Fail("a segment header cut short", out fault);
                int seq = Unwrap(BinaryPrimitives.ReadUInt16LittleEndian(datagram[(at + 1)..]), _receiveNext);
                int n = isShort ? tag - TagShortReliable + 1 : BinaryPrimitives.ReadUInt16LittleEndian(datagram[(at + 3)..]);
                at += header;
                if (n == 0 || n > datagram.Length - at) return Fail("a segment cut short", out fault);
                if (seq >= _receiveNext + Window) return Fail($"segment {seq} far ahead of {_receiveNext}", out fault);
                if (!_ackOwed) _ackOwedSince = now;
                _ackOwed = true;
                if (seq == _receiveNext)
                {
                    // Its slot is free: whatever stood there was read when it came in order.
                    _receiveNext++;
                    if (!Assemble(datagram.Slice(at, n), receiver) || !DrainInOrder(receiver)) return Fail("a message length that cannot be read", out fault);
                }
                else if (seq > _receiveNext)
                {
                    var slot = _held[seq % Window] ??= new Segment();
                    if (!slot.Present)
                    {
                        slot.Fill(datagram.Slice(at, n));
                        _heldCount++;
                    }
                }
                at += n;
            }
        }
        return true;
    }

    /// <summary>False when the stream cannot be read on: it is broken for good.</summary>
    bool DrainInOrder(IChannelReceiver receiver)
    {
        while (_heldCount > 0 && _held[_receiveNext % Window] is { Present: true } slot)
        {
            slot.Present = false;
            _heldCount--;
            _receiveNext++;
            if (!Assemble(slot.Data.AsSpan(0, slot.Length), receiver)) return false;
        }
        return true;
    }

    /// <summary>The next segment of the stream, in order: its bytes join the stream and each message they complete goes on.</summary>
    bool Assemble(ReadOnlySpan<byte> bytes, IChannelReceiver receiver)
    {
        if (_skipRemaining > 0)
        {
            int skipped = Math.Min(_skipRemaining, bytes.Length);
            _skipRemaining -= skipped;
            bytes = bytes[skipped..];
        }
        int start = 0;
        EnsureRoom(ref _assembly, ref start, ref _assemblyEnd, bytes.Length);
        bytes.CopyTo(_assembly.AsSpan(_assemblyEnd));
        _assemblyEnd += bytes.Length;
        int at = 0;
        while (at < _assemblyEnd)
        {
            int header = ReadLength(_assembly.AsSpan(at, _assemblyEnd - at), out int n);
            if (header == 0) break;
            if (header < 0) return false;
            if (n > _maxMessageBytes)
            {
                // Skipped whole, so the stream stays in step; the session counts the message as bad.
                int have = Math.Min(n, _assemblyEnd - at - header);
                _skipRemaining = n - have;
                at += header + have;
                receiver.Fault($"a message of {n} bytes, over the limit of {_maxMessageBytes}");
                continue;
            }
            if (_assemblyEnd - at - header < n) break;
            receiver.Message(_assembly.AsSpan(at + header, n), unreliable: false);
            at += header + n;
        }
        Compact(at);
        return true;
    }

    void Compact(int consumed)
    {
        _assembly.AsSpan(consumed, _assemblyEnd - consumed).CopyTo(_assembly);
        _assemblyEnd -= consumed;
    }

    void TakeAck(ushort next16, uint bits, double now)
    {
        int next = Unwrap(next16, _sendBase);
        if (next < _sendBase || next > _sendNext) return; // stale, or for segments never sent: nothing to learn
        for (int s = _sendBase; s < next; s++) Acknowledge(ref _inFlight[s % Window], now);
        for (int i = 0; i < 32 && next + 1 + i < _sendNext; i++)
            if ((bits & (1u << i)) != 0) Acknowledge(ref _inFlight[(next + 1 + i) % Window], now);
        while (_sendBase != _sendNext && _inFlight[_sendBase % Window].Acked)
        {
            _inFlight[_sendBase % Window] = default;
            _sendBase++;
        }
        // The acknowledged bytes are let go; a stream with nothing kept starts its buffer afresh.
        long keep = _sendBase != _sendNext ? _inFlight[_sendBase % Window].StreamStart : _reliableCut;
        _keepStart += (int)(keep - _keepStream);
        _keepStream = keep;
        if (_keepStart == _pendingEnd) _keepStart = _cutAt = _pendingEnd = 0;
    }

    void Acknowledge(ref InFlight segment, double now)
    {
        if (segment.Acked || segment.Sends == 0) return;
        segment.Acked = true;
        if (segment.Sends != 1) return; // a resent segment's ack could answer either send
        double sample = now - segment.FirstSentAt;
        if (_smoothedRtt < 0)
        {
            _smoothedRtt = sample;
            _rttVariance = sample / 2;
        }
        else
        {
            _rttVariance = 0.75 * _rttVariance + 0.25 * Math.Abs(_smoothedRtt - sample);
            _smoothedRtt = 0.875 * _smoothedRtt + 0.125 * sample;
        }
    }

    double ResendDelay(int sends)
    {
        double delay = _smoothedRtt < 0 ? InitialResend : Math.Clamp(_smoothedRtt + 4 * _rttVariance + 0.02, MinResend, MaxResend);
        for (int i = 1; i < sends && delay < MaxResend; i++) delay *= 2;
        return Math.Min(delay, MaxResend);
    }

    /// <summary>Starts a datagram with the ack, when one is owed; returns its length.</summary>
    int Begin(byte[] buffer)
    {
        if (!_ackOwed) return 0;
        _ackOwed = false;
        uint bits = 0;
        for (int i = 0; i < 32 && _heldCount > 0; i++)
            if (_held[(_receiveNext + 1 + i) % Window] is { Present: true }) bits |= 1u << i;
        buffer[0] = bits == 0 ? TagShortAck : TagAck;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), (ushort)_receiveNext);
        if (bits == 0) return ShortAckBytes;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(3), bits);
        return AckBytes;
    }

    /// <summary>The full number nearest <paramref name="near"/> whose low 16 bits are <paramref name="low"/>.</summary>
    static int Unwrap(ushort low, int near) => near + (short)(low - (ushort)near);

    static int WriteLength(Span<byte> to, int n)
    {
        int i = 0;
        uint v = (uint)n;
        while (v >= 0x80)
        {
            to[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        to[i++] = (byte)v;
        return i;
    }

    /// <summary>Bytes of the length read; 0 when it is not all there yet, -1 when it is longer than any length.</summary>
    static int ReadLength(ReadOnlySpan<byte> from, out int n)
    {
        n = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i >= from.Length) return 0;
            n |= (from[i] & 0x7F) << (7 * i);
            if ((from[i] & 0x80) == 0) return i + 1;
        }
        return -1;
    }

    static void EnsureRoom(ref byte[] buffer, ref int start, ref int end, int more)
    {
        if (end + more <= buffer.Length) return;
        int used = end - start;
        var target = used + more <= buffer.Length ? buffer : new byte[Math.Max(buffer.Length * 2, used + more)];
        buffer.AsSpan(start, used).CopyTo(target);
        buffer = target;
        start = 0;
        end = used;
    }

    static bool Fail(string reason, out string fault)
    {
        fault = reason;
        return false;
    }

    /// <summary>A reliable segment sent and not yet let go; its bytes stay in the stream's buffer.</summary>
    struct InFlight
    {
        /// <summary>Where the segment's first byte stands in the reliable stream.</summary>
        public long StreamStart;
        public double SentAt, FirstSentAt;
        public int Length, Sends;
        public bool Acked;
    }

    /// <summary>A segment received ahead of the stream, held until the ones before it come.</summary>
    sealed class Segment
    {
        public byte[] Data = [];
        public int Length;
        public bool Present;

        public void Fill(ReadOnlySpan<byte> bytes)
        {
            if (Data.Length < bytes.Length) Data = new byte[Math.Max(bytes.Length, 64)];
            bytes.CopyTo(Data);
            Length = bytes.Length;
            Present = true;
        }
    }
}

/// <summary>Takes what <see cref="LinkChannels.Receive"/> reads out of a datagram.</summary>
internal interface IChannelReceiver
{
    /// <summary>One message; its bytes are valid only during the call.</summary>
    void Message(ReadOnlySpan<byte> message, bool unreliable);

    /// <summary>A message that could not be taken (over the size limit); the stream goes on after it.</summary>
    void Fault(string reason);
}
