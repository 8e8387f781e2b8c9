using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>
/// Sends a server's datagrams straight to the transport library's own socket, past the library's per-peer queues,
/// which it would empty on its own thread only: so a link's datagrams may be sent from whichever thread flushes the
/// link (a match's, see <see cref="NetMatchRoute"/>), many at once. Each datagram carries the header the library
/// gives its unreliable datagrams to that peer, so the other side's library takes it as its own; the library keeps
/// doing everything else (handshakes, time-outs, its rare pings).
/// A system send can fail (a full buffer, say); that datagram is lost, as any datagram may be, and counted.
/// </summary>
internal sealed class DirectSender
{
    // The library keeps its socket to itself; without it (another version of the library), datagrams go through its queues.
    static readonly FieldInfo? SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);

    [ThreadStatic] static byte[]? t_datagram;

    readonly Socket _socket;
    long _datagrams, _bytes, _failed;

    DirectSender(Socket socket) => _socket = socket;

    /// <summary>The sender for a started transport's socket, or null when the library does not show it.</summary>
    public static DirectSender? For(NetManager manager) =>
        SocketField?.GetValue(manager) is Socket { AddressFamily: AddressFamily.InterNetwork } socket ? new DirectSender(socket) : null;

    /// <summary>Datagrams and their bytes (the library's header included, as its own figures count them) sent since the start.</summary>
    public long Datagrams => Interlocked.Read(ref _datagrams);
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>Datagrams the system would not send.</summary>
    public long Failed => Interlocked.Read(ref _failed);

    /// <summary>One datagram, <paramref name="header"/> then <paramref name="length"/> bytes of <paramref name="data"/>; safe on any thread.</summary>
    public void Send(byte[] header, byte[] data, int length, SocketAddress to)
    {
        int size = header.Length + length;
        var datagram = t_datagram is { } scratch && scratch.Length >= size ? scratch : t_datagram = new byte[Math.Max(size, 2048)];
        header.CopyTo(datagram, 0);
        data.AsSpan(0, length).CopyTo(datagram.AsSpan(header.Length));
        try
        {
            _socket.SendTo(datagram.AsSpan(0, size), SocketFlags.None, to);
            Interlocked.Increment(ref _datagrams);
            Interlocked.Add(ref _bytes, size);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Interlocked.Increment(ref _failed);
        }
    }
}
