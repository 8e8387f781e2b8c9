using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>
/// One peer of the transport, as the session sees it. Messages queued with <see cref="Send"/> leave at the
/// transport's next update, through the link's own channels (<see cref="LinkChannels"/>) in unreliable datagrams.
/// </summary>
internal sealed class TransportLink
{
    readonly NetPeer _peer;
    readonly Action<byte[], int> _sendDatagram;
    readonly int _maxMessageBytes;
    LinkChannels? _channels;

    readonly double _holdDelay;

    internal TransportLink(NetPeer peer, int maxMessageBytes, double holdDelay, double openedAt)
    {
        _peer = peer;
        RemoteEndPoint = new IPEndPoint(peer.Address, peer.Port);
        _maxMessageBytes = maxMessageBytes;
        _holdDelay = holdDelay;
        OpenedAt = openedAt;
        _sendDatagram = (bytes, length) =>
        {
            if (_direct is { } direct) direct.Send(_header!, bytes, length, _destination!);
            else _peer.Send(bytes, 0, length, DeliveryMethod.Unreliable);
            _sentSomething = true;
        };
    }

    // Sending past the transport library's queue: its socket, and the header its unreliable datagrams to this peer carry.
    DirectSender? _direct;
    byte[]? _header;
    DirectSender.Destination? _destination;

    /// <summary>
    /// From now on this link's datagrams go straight to the socket, with the header the transport would give them, so
    /// any thread may send them (see <see cref="DirectSender"/>). The header is read from a datagram of the transport
    /// itself, which goes as the link's first keep-alive: so call it only once the peer has proven its address.
    /// </summary>
    internal void SendDirect(DirectSender direct)
    {
        var packet = _peer.CreatePacketFromPool(DeliveryMethod.Unreliable);
        _header = packet.Data.AsSpan(0, packet.UserDataOffset).ToArray();
        LinkChannels.KeepAlive.CopyTo(packet.Data.AsSpan(packet.UserDataOffset));
        _peer.SendPooledPacket(packet, LinkChannels.KeepAlive.Length);
        _destination = new DirectSender.Destination(RemoteEndPoint);
        _direct = direct;
    }

    /// <summary>Whether this link's datagrams go straight to the socket.</summary>
    internal bool SendsDirect => _direct is not null;

    /// <summary>Set when a thread other than the transport's flushed the link since the transport's last update, which then leaves it be.</summary>
    internal bool FlushedElsewhere { get; set; }

    [ThreadStatic] static byte[]? t_buffer;

    /// <summary>A flush from a match's thread (see <see cref="NetMatchRoute"/>); only for a link that sends direct.</summary>
    internal void FlushElsewhere(double now, double keepAlive)
    {
        Flush(now, t_buffer ??= new byte[2048], keepAlive);
        FlushedElsewhere = true;
    }

    static readonly byte[] KeepAlive = LinkChannels.KeepAlive.ToArray();
    double _lastSentAt = double.NegativeInfinity;
    bool _sentSomething;

    public IPEndPoint RemoteEndPoint { get; }

    /// <summary>The session's connection for this link, once connected.</summary>
    public NetConnection? Connection { get; set; }

    public bool WasConnected { get; internal set; }

    /// <summary>False from the moment the link closes, even before its closing is reported.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>
    /// Whether the other side has shown it receives at this address: it sent something after the connection was
    /// accepted. Until then the link is not reported to the session, which so sends it nothing.
    /// </summary>
    public bool IsProven { get; internal set; }

    /// <summary>When the transport opened the link, on the session's clock.</summary>
    public double OpenedAt { get; }

    /// <summary>Made on first use: a peer that never proves its address (a forged one, say) costs no channel memory.</summary>
    internal LinkChannels Channels => _channels ??= new LinkChannels(_maxMessageBytes, _holdDelay);

    /// <summary>Round trip in milliseconds: measured on the session's clock from acknowledgements once there are any.</summary>
    public int RoundTripMilliseconds => _channels is { RoundTripTime: >= 0 } c ? (int)Math.Round(c.RoundTripTime * 1000) : _peer.RoundTripTime;

    public int MaxUnreliableBytes => MaxDatagramBytes - LinkChannels.UnreliableOverhead;

    internal int MaxDatagramBytes => _peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);

    public void Send(ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (delivery == NetDelivery.Reliable) Channels.QueueReliable(data);
        else Channels.QueueUnreliable(data, mayWait: delivery == NetDelivery.Piggyback);
    }

    /// <summary>
    /// Sends what the channels hold; a link that sent nothing for <paramref name="keepAlive"/> seconds sends an empty
    /// datagram of the channels (one byte), or what they were holding back, so the other side never times it out.
    /// That takes the place of the transport's own ping and its answer, which would go every interval however busy
    /// the link is.
    /// </summary>
    // An idle link is skipped without touching its channels: a server holds thousands of them.
    internal void Flush(double now, byte[] buffer, double keepAlive)
    {
        _sentSomething = false;
        bool due = now - _lastSentAt >= keepAlive;
        if (_channels is { IsQuiet: false } channels) channels.Flush(now, buffer, MaxDatagramBytes, _sendDatagram, holdNothing: due);
        if (!_sentSomething && due) _sendDatagram(KeepAlive, KeepAlive.Length);
        if (_sentSomething) _lastSentAt = now;
    }

    /// <summary>Whether reliable data sent on this link waits for its acknowledgement.</summary>
    internal bool HasInFlight => _channels is { HasInFlight: true };

    public void Close()
    {
        if (_peer.ConnectionState == ConnectionState.Disconnected) return;
        // A peer that never proved its address is dropped without a word: nothing is sent to an address that may be forged.
        if (IsProven) _peer.NetManager.DisconnectPeer(_peer);
        else _peer.NetManager.DisconnectPeerForce(_peer);
    }
}
