using System.Net;
using LiteNetLib;

namespace Kestra.Net.Tests;

/// <summary>
/// A bare transport peer that sends whatever bytes a test gives it, as messages of the sessions' channels (or, with
/// <see cref="SendUnframed"/>, as the transport's own datagrams): the other side of hostile-input tests.
/// </summary>
sealed class RawPeer : IDisposable, IChannelReceiver
{
    readonly EventBasedNetListener _listener = new();
    readonly NetManager _manager;
    readonly TestClock _clock = new();
    readonly LinkChannels _channels = new(1024 * 1024);
    readonly byte[] _buffer = new byte[2048];
    double _lastUpdate;
    bool _greeted;

    public RawPeer(string key)
    {
        _manager = new NetManager(_listener) { IPv6Enabled = false, AutoRecycle = true };
        _listener.ConnectionRequestEvent += request => request.AcceptIfKey(key);
        _listener.PeerConnectedEvent += peer => Peer = peer;
        _listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.Reason;
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (!Deaf) _channels.Receive(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize), _clock.Now, this, out _);
        };
    }

    public NetPeer? Peer { get; private set; }

    /// <summary>Takes in nothing of the sessions' channels, so acknowledges nothing; the transport stays alive.</summary>
    public bool Deaf { get; set; }
    public DisconnectReason? DisconnectReason { get; private set; }

    /// <summary>Messages received.</summary>
    public int Received { get; private set; }

    public bool IsConnected => Peer is { ConnectionState: ConnectionState.Connected };
    public int Port => _manager.LocalPort;

    public void Listen() => Assert.True(_manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));

    public void Connect(int port, string key)
    {
        Assert.True(_manager.StartInManualMode(0));
        _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
    }

    /// <summary>One message, reliable or not as the transport's delivery kind says, leaving at the next flush.</summary>
    public void Send(ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        if (delivery == DeliveryMethod.Unreliable) _channels.QueueUnreliable(data);
        else _channels.QueueReliable(data);
    }

    /// <summary>Bytes straight into the transport, past the channels.</summary>
    public void SendUnframed(ReadOnlySpan<byte> data, DeliveryMethod delivery) => Peer!.Send(data, delivery);

    public void Advance(double seconds) => _clock.Now += seconds;

    public void Poll() => _manager.PollEvents();

    public void Flush()
    {
        if (Peer is { ConnectionState: ConnectionState.Connected } peer)
        {
            // The channels' keep-alive answers the accept: the address is proven.
            if (!_greeted)
            {
                _greeted = true;
                peer.Send(LinkChannels.KeepAlive, DeliveryMethod.Unreliable);
            }
            _channels.Flush(_clock.Now, _buffer, peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable),
                (bytes, length) => peer.Send(bytes, 0, length, DeliveryMethod.Unreliable));
        }
        _manager.ManualUpdate((float)((_clock.Now - _lastUpdate) * 1000));
        _lastUpdate = _clock.Now;
    }

    void IChannelReceiver.Message(ReadOnlySpan<byte> message, bool unreliable) => Received++;
    void IChannelReceiver.Fault(string reason) { }

    public void Dispose() => _manager.Stop();
}
