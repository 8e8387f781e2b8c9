using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>
/// The UDP transport of one session: one socket on IPv4, run wholly on the caller's thread. <see cref="Receive"/>
/// reads the socket and reports what happened; <see cref="Update"/> sends what was queued and keeps the
/// transport's own timers (acks, resends, keep-alives, time-outs) on the session's clock.
/// The transport reports links opening and closing only from inside <see cref="Receive"/>, one report at a time:
/// a link that closes during a report, or between two receives, is reported afterwards, in order.
/// </summary>
internal sealed class UdpTransport : INetEventListener
{
    readonly NetManager _manager;
    readonly ITransportHandler _handler;
    readonly string _key;
    readonly bool _acceptIncoming;
    readonly Queue<Report> _reports = new();
    bool _receiving;
    bool _reporting;

    public UdpTransport(ITransportHandler handler, string key, bool acceptIncoming, double disconnectTimeout, int maxMessageBytes)
    {
        _handler = handler;
        _key = key;
        _acceptIncoming = acceptIncoming;
        int timeoutMs = (int)Math.Ceiling(disconnectTimeout * 1000);
        _manager = new NetManager(this)
        {
            IPv6Enabled = false,
            AutoRecycle = true,
            UnsyncedEvents = false,
            DisconnectTimeout = timeoutMs,
            PingInterval = Math.Clamp(timeoutMs / 4, 1, 1000),
            // Bounds the memory one peer can make us hold for a message in pieces.
            MaxFragmentsCount = (ushort)Math.Clamp(maxMessageBytes / 500 + 2, 2, ushort.MaxValue),
        };
    }

    public bool IsRunning => _manager.IsRunning;
    public int LocalPort => _manager.LocalPort;

    public bool Start(int port) => _manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, port);

    public TransportLink Connect(IPEndPoint endPoint)
    {
        var peer = _manager.Connect(endPoint, _key);
        if (peer.Tag is TransportLink existing) return existing;
        var link = new TransportLink(peer);
        peer.Tag = link;
        return link;
    }

    public void Receive()
    {
        _receiving = true;
        try
        {
            DeliverReports();
            _manager.PollEvents();
            DeliverReports();
        }
        finally
        {
            _receiving = false;
        }
    }

    public void Update(double elapsedSeconds) => _manager.ManualUpdate((float)(Math.Max(0, elapsedSeconds) * 1000));

    /// <summary>Closes every link (telling the peers) and the socket; nothing more is reported.</summary>
    public void Stop()
    {
        _manager.Stop(sendDisconnectMessages: true);
        _reports.Clear();
    }

    void Post(in Report report)
    {
        _reports.Enqueue(report);
        if (_receiving) DeliverReports();
    }

    void DeliverReports()
    {
        while (!_reporting && _reports.Count > 0) Deliver(_reports.Dequeue());
    }

    void Deliver(in Report report)
    {
        _reporting = true;
        try
        {
            switch (report.Kind)
            {
                case ReportKind.Connected: _handler.OnLinkConnected(report.Link); break;
                case ReportKind.Disconnected: _handler.OnLinkDisconnected(report.Link, report.Reason, report.Detail); break;
                case ReportKind.Received:
                    if (report.Link.IsOpen) _handler.OnLinkReceived(report.Link, report.Data!, 0, report.Data!.Length);
                    break;
            }
        }
        finally
        {
            _reporting = false;
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (!_acceptIncoming)
        {
            request.Reject();
            Log.Warning($"Refused a connection from {request.RemoteEndPoint}: a client takes none");
        }
        else if (request.AcceptIfKey(_key) is null)
            Log.Warning($"Refused a connection from {request.RemoteEndPoint}: wrong connection key");
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not TransportLink link)
        {
            link = new TransportLink(peer);
            peer.Tag = link;
        }
        link.WasConnected = true;
        link.IsOpen = true;
        Post(new Report(ReportKind.Connected, link));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not TransportLink link) return;
        link.IsOpen = false;
        var reason = info.Reason switch
        {
            DisconnectReason.RemoteConnectionClose => NetDisconnectReason.RemoteClosed,
            DisconnectReason.Timeout => NetDisconnectReason.TimedOut,
            DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.LocalClosed,
            _ => NetDisconnectReason.NetworkError,
        };
        Post(new Report(ReportKind.Disconnected, link, reason, info.Reason.ToString()));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not TransportLink { IsOpen: true } link) return;
        if (!_receiving || _reporting || _reports.Count > 0)
        {
            // Keeps the order with reports still waiting; the reader's bytes go back to the transport after this call.
            var copy = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize).ToArray();
            Post(new Report(ReportKind.Received, link, Data: copy));
            return;
        }
        _reporting = true;
        try { _handler.OnLinkReceived(link, reader.RawData, reader.UserDataOffset, reader.UserDataSize); }
        finally { _reporting = false; }
        DeliverReports();
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warning($"Network error with {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    enum ReportKind { Connected, Disconnected, Received }

    readonly record struct Report(
        ReportKind Kind, TransportLink Link, NetDisconnectReason Reason = default, string Detail = "", byte[]? Data = null);
}
