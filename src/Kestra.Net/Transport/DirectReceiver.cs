using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestra.Engine;
using LiteNetLib;
using static Kestra.Net.SystemErrors;

namespace Kestra.Net;

/// <summary>
/// Reads the transport library's socket many datagrams to a system call (Linux's <c>recvmmsg</c>) and hands each,
/// in the order read, to the library's own handling of a datagram it read: so the library (its packet layer, the
/// intake counter, its peers) sees what its own read would have given it, while its read costs two system calls a
/// datagram (a check of what is waiting, then the read). Made only where the library has the members this needs
/// and the system is 64-bit Linux; elsewhere the library reads as before.
/// A datagram longer than the library's largest packet is handed over cut to that length, as the library's own read
/// takes it.
/// </summary>
internal sealed class DirectReceiver
{
    const string PacketType = "LiteNetLib.NetPacket, LiteNetLib";

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolGetPacket")]
    [return: UnsafeAccessorType(PacketType)]
    static extern object GetPacket(LiteNetManager manager, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RawData")]
    static extern ref byte[] RawData([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Size")]
    static extern ref int Size([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TryGetPeer")]
    static extern bool TryGetPeer(LiteNetManager manager, SocketAddress address, out LiteNetPeer peer);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnMessageReceived")]
    static extern void OnMessageReceived(LiteNetManager manager, [UnsafeAccessorType(PacketType)] object packet, IPEndPoint from);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ProcessError")]
    static extern bool ProcessError(LiteNetManager manager, SocketException error);

    /// <summary>Whether this version of the library has every member the handing over uses, with the types it expects.</summary>
    static readonly bool LibraryFits = Fits();

    static bool Fits()
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var manager = typeof(LiteNetManager);
        var packet = manager.Assembly.GetType("LiteNetLib.NetPacket");
        return packet is not null
            && packet.GetField("RawData", Own)?.FieldType == typeof(byte[])
            && packet.GetField("Size", Own)?.FieldType == typeof(int)
            && manager.GetMethod("PoolGetPacket", Own, [typeof(int)])?.ReturnType == packet
            && manager.GetMethod("TryGetPeer", Own, [typeof(SocketAddress), typeof(LiteNetPeer).MakeByRefType()])?.ReturnType == typeof(bool)
            && manager.GetMethod("OnMessageReceived", Own, [packet, typeof(IPEndPoint)]) is not null
            && manager.GetMethod("ProcessError", Own, [typeof(SocketException)])?.ReturnType == typeof(bool);
    }

    readonly NetManager _manager;
    readonly SafeSocketHandle _handle;
    readonly int _batch;
    readonly int _slotBytes = NetConstants.MaxPacketSize;
    readonly DirectSender.MessageHeader[] _messages;
    readonly DirectSender.IoVector[] _vectors;
    readonly DirectSender.SocketAddressIn[] _names;
    readonly byte[] _slots;
    readonly SocketAddress _address = new(AddressFamily.InterNetwork);
    readonly IPEndPoint _anyEndPoint = new(IPAddress.Any, 0);
    readonly ReceiveManyCall _receiveMany;
    bool _works = true;

    /// <summary>
    /// The system's batched read, not waiting: reads into the messages from <paramref name="first"/> on, at most
    /// <paramref name="count"/>; returns how many came, or -1 with the system's error number.
    /// </summary>
    internal delegate int ReceiveManyCall(SafeSocketHandle socket, ref DirectSender.MessageHeader first, int count, out int error);

    DirectReceiver(NetManager manager, Socket socket, int batch, ReceiveManyCall receiveMany)
    {
        _manager = manager;
        _receiveMany = receiveMany;
        _handle = socket.SafeHandle;
        _batch = batch;
        _messages = GC.AllocateArray<DirectSender.MessageHeader>(batch, pinned: true);
        _vectors = GC.AllocateArray<DirectSender.IoVector>(batch, pinned: true);
        _names = GC.AllocateArray<DirectSender.SocketAddressIn>(batch, pinned: true);
        _slots = GC.AllocateArray<byte>(batch * _slotBytes, pinned: true);
        for (int i = 0; i < batch; i++)
        {
            _vectors[i].Base = Marshal.UnsafeAddrOfPinnedArrayElement(_slots, i * _slotBytes);
            _vectors[i].Length = (nuint)_slotBytes;
            _messages[i].Vector = Marshal.UnsafeAddrOfPinnedArrayElement(_vectors, i);
            _messages[i].VectorLength = 1;
            _messages[i].Name = Marshal.UnsafeAddrOfPinnedArrayElement(_names, i);
        }
    }

    /// <summary>The reader for a started transport's socket, reading up to <paramref name="batch"/> datagrams a call; null where it cannot be.</summary>
    public static DirectReceiver? For(NetManager manager, Socket? socket, int batch, ReceiveManyCall? receiveMany = null) =>
        LibraryFits && OperatingSystem.IsLinux() && IntPtr.Size == 8 && socket is { AddressFamily: AddressFamily.InterNetwork }
            ? new DirectReceiver(manager, socket, Math.Clamp(batch, 1, DirectSender.MaxBatch), receiveMany ?? SystemReceiveMany)
            : null;

    /// <summary>
    /// Reads and hands over at most <paramref name="limit"/> datagrams, fewer if the socket empties first. Returns how
    /// many it took off the socket, or -1 when the system's read failed in a way only the library knows how to take:
    /// the caller then lets the library read, which meets the same failure and handles it as it always does.
    /// </summary>
    public int Read(int limit)
    {
        if (!_works) return -1;
        int taken = 0;
        try
        {
            while (taken < limit)
            {
                int want = Math.Min(_batch, limit - taken);
                for (int i = 0; i < want; i++)
                {
                    _messages[i].NameLength = Marshal.SizeOf<DirectSender.SocketAddressIn>();
                    _messages[i].Flags = 0;
                }
                int got = ReceiveMany(want, out int error);
                if (got < 0)
                {
                    if (error == Eintr) continue;
                    if (error is Eagain) break;
                    if (error is Enosys or Eopnotsupp)
                    {
                        _works = false;
                        Log.Warning($"The system has no batched receive ({error}): the transport library reads its socket itself");
                    }
                    return taken > 0 ? taken : -1;
                }
                taken += got;
                for (int i = 0; i < got; i++)
                {
                    HandOver(i);
                    // A handler stopped the library, closing its socket: the rest goes unhandled, as the library's own read stops there.
                    if (!_manager.IsRunning) return taken;
                }
                // The call takes what is waiting and does not wait for more: fewer than asked means the socket is empty.
                if (got < want) break;
            }
        }
        catch (ObjectDisposedException)
        {
            // The socket closed (the transport stopped): nothing more to read.
        }
        return taken;
    }

    /// <summary>
    /// The system's read of up to <paramref name="count"/> datagrams, holding the socket for the call only: the
    /// library's handlers, run on this thread as each datagram is handed over, may close it, and a close waits for
    /// every hold to end.
    /// </summary>
    int ReceiveMany(int count, out int error)
    {
        bool added = false;
        try
        {
            _handle.DangerousAddRef(ref added);
            return _receiveMany(_handle, ref _messages[0], count, out error);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            error = Enosys;
            return -1;
        }
        finally
        {
            if (added) _handle.DangerousRelease();
        }
    }

    void HandOver(int i)
    {
        int length = (int)_messages[i].Sent;
        var name = MemoryMarshal.AsBytes(_names.AsSpan(i, 1));
        var buffer = _address.Buffer.Span;
        name.CopyTo(buffer);
        _address.Size = name.Length;
        var from = TryGetPeer(_manager, _address, out var peer) ? peer : (IPEndPoint)_anyEndPoint.Create(_address);
        var packet = GetPacket(_manager, _slotBytes);
        _slots.AsSpan(i * _slotBytes, length).CopyTo(RawData(packet));
        Size(packet) = length;
        try
        {
            OnMessageReceived(_manager, packet, from);
        }
        catch (SocketException e)
        {
            ProcessError(_manager, e);
        }
        catch (Exception e) when (e is not ObjectDisposedException)
        {
            // Its own read logs such a failure through its logger, which a flood of such datagrams cannot flood.
            LogRouting.Warning($"the library failed on a datagram it was handed: {e.Message}");
        }
    }

    const int DontWait = 0x40;

    internal static int SystemReceiveMany(SafeSocketHandle socket, ref DirectSender.MessageHeader first, int count, out int error)
    {
        int got = recvmmsg((int)socket.DangerousGetHandle(), ref first, (uint)count, DontWait, IntPtr.Zero);
        error = got < 0 ? Marshal.GetLastPInvokeError() : 0;
        return got;
    }

#pragma warning disable SYSLIB1054 // a plain blittable call: no marshalling code to generate
    [DllImport("libc", SetLastError = true)]
    static extern int recvmmsg(int fd, ref DirectSender.MessageHeader messages, uint count, int flags, IntPtr timeout);
#pragma warning restore SYSLIB1054
}
