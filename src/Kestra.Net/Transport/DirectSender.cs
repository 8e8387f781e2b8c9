using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using Kestra.Engine;
using LiteNetLib;
using static Kestra.Net.SystemErrors;

namespace Kestra.Net;

/// <summary>
/// Sends a server's datagrams straight to the transport library's own socket, past the library's per-peer queues,
/// which it would empty on its own thread only: so a link's datagrams may be sent from whichever thread flushes the
/// link (a match's, see <see cref="NetMatchRoute"/>), many at once. Each datagram carries the header the library
/// gives its unreliable datagrams to that peer, so the other side's library takes it as its own; the library keeps
/// doing everything else (handshakes, time-outs, its rare pings).
/// <para>
/// Between <see cref="BeginBatch"/> and <see cref="EndBatch"/> a thread's datagrams gather and leave together, in one
/// system call (Linux's <c>sendmmsg</c>) per <see cref="NetSettings.SendBatchDatagrams"/>, none waiting longer than
/// <see cref="NetSettings.SendBatchWait"/> once another is sent or the batch is asked to check; outside a batch, or
/// where that call does not exist, each datagram is sent at once, alone.
/// </para>
/// A system send can fail (a full buffer, say); that datagram is lost, as any datagram may be, and counted.
/// </summary>
internal sealed class DirectSender
{
    // The library keeps its socket to itself; without it (another version of the library), datagrams go through its queues.
    static readonly FieldInfo? SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);

    [ThreadStatic] static byte[]? t_datagram;
    [ThreadStatic] static SendBatch? t_batch;

    readonly Socket _socket;
    readonly SafeSocketHandle _handle;
    readonly int _batchLimit;
    readonly long _batchWaitTicks;
    readonly SendManyCall _sendMany;
    volatile bool _batches;
    long _datagrams, _bytes, _failed, _calls;

    /// <summary>
    /// The system's batched send: sends datagrams from <paramref name="first"/> on, at most <paramref name="count"/>;
    /// returns how many went, or -1 with the system's error number.
    /// </summary>
    internal delegate int SendManyCall(SafeSocketHandle socket, ref MessageHeader first, int count, out int error);

    internal DirectSender(Socket socket, int batchLimit, double batchWait, SendManyCall? sendMany = null)
    {
        _socket = socket;
        _handle = socket.SafeHandle;
        _batchLimit = Math.Clamp(batchLimit, 1, MaxBatch);
        _batchWaitTicks = (long)(Math.Max(0, batchWait) * Stopwatch.Frequency);
        _sendMany = sendMany ?? SystemSendMany;
        // The message layout below is 64-bit Linux's; elsewhere each datagram goes alone.
        _batches = _batchLimit > 1 && (sendMany is not null || (OperatingSystem.IsLinux() && IntPtr.Size == 8));
    }

    /// <summary>The sender for a started transport's socket, or null when the library does not show it.</summary>
    public static DirectSender? For(NetManager manager, NetSettings settings) =>
        SocketOf(manager) is { AddressFamily: AddressFamily.InterNetwork } socket
            ? new DirectSender(socket, settings.SendBatchDatagrams, settings.SendBatchWait)
            : null;

    /// <summary>A started transport's IPv4 socket, or null when the library does not show it.</summary>
    internal static Socket? SocketOf(NetManager manager) => SocketField?.GetValue(manager) as Socket;

    /// <summary>Datagrams and their bytes (the library's header included, as its own figures count them) sent since the start.</summary>
    public long Datagrams => Interlocked.Read(ref _datagrams);
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>Datagrams the system would not send.</summary>
    public long Failed => Interlocked.Read(ref _failed);

    /// <summary>System calls made to send them.</summary>
    public long SystemCalls => Interlocked.Read(ref _calls);

    /// <summary>Whether datagrams of a batch go together; false where the system has no batched send, or once it failed as if it had none.</summary>
    public bool Batches => _batches;

    /// <summary>A peer's address, in the forms the system calls take, made once per link.</summary>
    public sealed class Destination(IPEndPoint endPoint)
    {
        internal readonly SocketAddress Address = endPoint.Serialize();
        internal readonly SocketAddressIn Native = SocketAddressIn.Of(endPoint);
    }

    /// <summary>From now on this thread's direct sends gather until <see cref="EndBatch"/> (a match thread's turn, the hub's flush).</summary>
    public static void BeginBatch() => (t_batch ??= new SendBatch()).Depth++;

    /// <summary>Sends what this thread gathered and ends its batch.</summary>
    public static void EndBatch()
    {
        if (t_batch is not { Depth: > 0 } batch) return;
        if (--batch.Depth == 0) batch.Send();
    }

    /// <summary>Sends what this thread gathered if the oldest of it has waited the batch wait.</summary>
    public static void SendIfWaited()
    {
        if (t_batch is { Count: > 0 } batch && batch.Sender is { } sender && Stopwatch.GetTimestamp() - batch.FirstAt >= sender._batchWaitTicks) batch.Send();
    }

    /// <summary>One datagram, <paramref name="header"/> then <paramref name="length"/> bytes of <paramref name="data"/>; safe on any thread.</summary>
    public void Send(byte[] header, byte[] data, int length, Destination to)
    {
        int size = header.Length + length;
        if (t_batch is { Depth: > 0 } batch && _batches && size <= SendBatch.SlotBytes)
        {
            if (batch.Sender != this) batch.Send();
            batch.Add(this, header, data.AsSpan(0, length), to);
            if (batch.Count >= _batchLimit || Stopwatch.GetTimestamp() - batch.FirstAt >= _batchWaitTicks) batch.Send();
            return;
        }
        // Alone: what this thread gathered goes first, so that a peer gets its datagrams in the order they were sent.
        t_batch?.Send();
        var datagram = t_datagram is { } scratch && scratch.Length >= size ? scratch : t_datagram = new byte[Math.Max(size, 2048)];
        header.CopyTo(datagram, 0);
        data.AsSpan(0, length).CopyTo(datagram.AsSpan(header.Length));
        SendAlone(datagram.AsSpan(0, size), to.Address);
    }

    void SendAlone(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        Interlocked.Increment(ref _calls);
        try
        {
            _socket.SendTo(datagram, SocketFlags.None, to);
            Interlocked.Increment(ref _datagrams);
            Interlocked.Add(ref _bytes, datagram.Length);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Interlocked.Increment(ref _failed);
        }
    }

    /// <summary>Sends a thread's gathered datagrams; any the batched call will not take go alone, with that call's own waits and failures.</summary>
    void SendGathered(SendBatch batch)
    {
        int count = batch.Count, at = 0, went = 0;
        long bytes = 0;
        bool added = false;
        var handle = _handle;
        try
        {
            handle.DangerousAddRef(ref added);
            while (at < count && _batches)
            {
                Interlocked.Increment(ref _calls);
                int sent = CallSendMany(handle, ref batch.Messages[at], count - at, out int error);
                if (sent > 0)
                {
                    for (int i = at; i < at + sent; i++) bytes += batch.Lengths[i];
                    at += sent;
                    went += sent;
                    continue;
                }
                if (error == Eintr) continue;
                if (error is Enosys or Eopnotsupp)
                {
                    _batches = false;
                    Log.Warning($"The system has no batched send ({error}): each datagram goes alone");
                    break;
                }
                // This one datagram goes alone, through the same path as unbatched sends: a full buffer waits, a refusal is counted.
                SendAlone(batch.Datagram(at), batch.To[at]!.Address);
                at++;
            }
        }
        catch (ObjectDisposedException)
        {
            // The socket closed under the batch: what is left is lost.
            Interlocked.Add(ref _failed, count - at);
            at = count;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        if (went > 0)
        {
            Interlocked.Add(ref _datagrams, went);
            Interlocked.Add(ref _bytes, bytes);
        }
        for (; at < count; at++) SendAlone(batch.Datagram(at), batch.To[at]!.Address);
    }

    int CallSendMany(SafeSocketHandle handle, ref MessageHeader first, int count, out int error)
    {
        try
        {
            return _sendMany(handle, ref first, count, out error);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            error = Enosys;
            return -1;
        }
    }

    /// <summary>The most datagrams one batched call takes (the system's limit).</summary>
    internal const int MaxBatch = 1024;

    static int SystemSendMany(SafeSocketHandle socket, ref MessageHeader first, int count, out int error)
    {
        int sent = sendmmsg((int)socket.DangerousGetHandle(), ref first, (uint)count, 0);
        error = sent < 0 ? Marshal.GetLastPInvokeError() : 0;
        return sent;
    }

#pragma warning disable SYSLIB1054 // a plain blittable call: no marshalling code to generate
    [DllImport("libc", SetLastError = true)]
    static extern int sendmmsg(int fd, ref MessageHeader messages, uint count, int flags);
#pragma warning restore SYSLIB1054

    /// <summary>64-bit Linux's <c>struct mmsghdr</c>: a <c>msghdr</c> (56 bytes) and the length the call sent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    internal struct MessageHeader
    {
        [FieldOffset(0)] public IntPtr Name;
        [FieldOffset(8)] public int NameLength;
        [FieldOffset(16)] public IntPtr Vector;
        [FieldOffset(24)] public nuint VectorLength;
        [FieldOffset(32)] public IntPtr Control;
        [FieldOffset(40)] public nuint ControlLength;
        [FieldOffset(48)] public int Flags;
        [FieldOffset(56)] public uint Sent;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct IoVector
    {
        public IntPtr Base;
        public nuint Length;
    }

    /// <summary>Linux's <c>struct sockaddr_in</c>: family, port and address in network order, eight bytes of zeros.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 16)]
    internal struct SocketAddressIn
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;

        public static SocketAddressIn Of(IPEndPoint endPoint)
        {
            Span<byte> native = stackalloc byte[16];
            native.Clear();
            if (endPoint.AddressFamily != AddressFamily.InterNetwork || !endPoint.Address.TryWriteBytes(native[4..], out _)) return default;
            MemoryMarshal.Write(native, (ushort)2); // AF_INET, in the machine's order
            BinaryPrimitives.WriteUInt16BigEndian(native[2..], (ushort)endPoint.Port);
            return MemoryMarshal.Read<SocketAddressIn>(native);
        }
    }

    /// <summary>
    /// One thread's gathered datagrams, in memory that never moves (the system call reads it by address): a slot of
    /// bytes, an address and a message header per datagram. Made once per thread, on its first batch.
    /// </summary>
    sealed class SendBatch
    {
        public const int SlotBytes = 2048;

        public readonly MessageHeader[] Messages = GC.AllocateArray<MessageHeader>(MaxBatch, pinned: true);
        readonly IoVector[] _vectors = GC.AllocateArray<IoVector>(MaxBatch, pinned: true);
        readonly SocketAddressIn[] _names = GC.AllocateArray<SocketAddressIn>(MaxBatch, pinned: true);
        byte[] _slots = GC.AllocateArray<byte>(0, pinned: true);
        public readonly int[] Lengths = new int[MaxBatch];
        public readonly Destination?[] To = new Destination?[MaxBatch];

        public int Depth;
        public int Count;
        public long FirstAt;
        public DirectSender? Sender;

        public ReadOnlySpan<byte> Datagram(int i) => _slots.AsSpan(i * SlotBytes, Lengths[i]);

        public void Add(DirectSender sender, byte[] header, ReadOnlySpan<byte> data, Destination to)
        {
            int i = Count;
            if (i == 0)
            {
                Sender = sender;
                FirstAt = Stopwatch.GetTimestamp();
                if (_slots.Length < sender._batchLimit * SlotBytes) Grow(sender._batchLimit);
            }
            var slot = _slots.AsSpan(i * SlotBytes, SlotBytes);
            header.CopyTo(slot);
            data.CopyTo(slot[header.Length..]);
            int length = header.Length + data.Length;
            Lengths[i] = length;
            To[i] = to;
            _names[i] = to.Native;
            _vectors[i].Length = (nuint)length;
            Messages[i].VectorLength = 1;
            Messages[i].Control = IntPtr.Zero;
            Messages[i].ControlLength = 0;
            Messages[i].Flags = 0;
            Count = i + 1;
        }

        void Grow(int datagrams)
        {
            _slots = GC.AllocateArray<byte>(datagrams * SlotBytes, pinned: true);
            for (int i = 0; i < MaxBatch; i++)
            {
                _vectors[i].Base = i < datagrams ? Marshal.UnsafeAddrOfPinnedArrayElement(_slots, i * SlotBytes) : IntPtr.Zero;
                Messages[i].Name = Marshal.UnsafeAddrOfPinnedArrayElement(_names, i);
                Messages[i].NameLength = Marshal.SizeOf<SocketAddressIn>();
                Messages[i].Vector = Marshal.UnsafeAddrOfPinnedArrayElement(_vectors, i);
            }
        }

        public void Send()
        {
            if (Count == 0) return;
            try
            {
                Sender!.SendGathered(this);
            }
            finally
            {
                Array.Clear(To, 0, Count);
                Count = 0;
                Sender = null;
            }
        }
    }
}
