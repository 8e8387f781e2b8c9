using System.Net;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>One peer of the transport, as the session sees it.</summary>
internal sealed class TransportLink
{
    readonly NetPeer _peer;

    internal TransportLink(NetPeer peer)
    {
        _peer = peer;
        RemoteEndPoint = new IPEndPoint(peer.Address, peer.Port);
    }

    public IPEndPoint RemoteEndPoint { get; }

    /// <summary>The session's connection for this link, once connected.</summary>
    public NetConnection? Connection { get; set; }

    public bool WasConnected { get; internal set; }

    /// <summary>False from the moment the link closes, even before its closing is reported.</summary>
    public bool IsOpen { get; internal set; }

    public int RoundTripMilliseconds => _peer.RoundTripTime;

    public int MaxUnreliableBytes => _peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);

    public void Send(ReadOnlySpan<byte> data, NetDelivery delivery) =>
        _peer.Send(data, delivery == NetDelivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);

    public void Close()
    {
        if (_peer.ConnectionState == ConnectionState.Disconnected) return;
        _peer.NetManager.DisconnectPeer(_peer);
    }
}
