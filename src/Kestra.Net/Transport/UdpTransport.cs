using System.Net;
using System.Net.Sockets;
using Kestra.Engine;
using LiteNetLib;

namespace Kestra.Net;

/// <summary>
/// The UDP transport of one session: one socket on IPv4, run wholly on the caller's thread. <see cref="Receive"/>
/// reads the socket and reports what happened; <see cref="Update"/> sends what was queued and keeps the
/// transport's timers (acks, resends, keep-alives, time-outs) on the session's clock. Messages travel in the
/// links' own channels (<see cref="LinkChannels"/>) inside unreliable datagrams, so resends follow the session's
/// clock too.
/// The transport reports links opening and closing only from inside <see cref="Receive"/>, one report at a time:
/// a link that closes during a report, or between two receives, is reported afterwards, in order.
/// An accepting transport reports a link only once the peer has proven its address (<see cref="TransportLink.IsProven"/>);
/// one that has not within the handshake time-out is dropped unreported.
/// </summary>
internal sealed class UdpTransport : INetEventListener, IChannelReceiver
{
    readonly NetManager _manager;
    readonly ITransportHandler _handler;
    readonly Func<double> _clock;
    readonly string _key;
    readonly bool _acceptIncoming;
    readonly int _maxMessageBytes;
    readonly double _proofTimeout;
    readonly double _keepAlive;
    readonly double _intakeBudget;
    readonly double _holdDelay;
    readonly NetSettings _settings;
    readonly double _timerInterval;
    double _timersDue;
    readonly Queue<Report> _reports = new();
    readonly List<TransportLink> _links = [];
    readonly List<TransportLink> _unproven = [];
    readonly Dictionary<IPAddress, int> _perAddress = [];
    readonly IntakeCounter _intake;
    readonly byte[] _datagram = new byte[2048];
    readonly byte[] _message;
    DirectSender? _direct;
    DirectReceiver? _receiver;
    TransportLink? _receivingLink;
    bool _receiving;
    bool _reporting;

    public UdpTransport(ITransportHandler handler, Func<double> clock, string key, bool acceptIncoming, NetSettings settings)
    {
        _handler = handler;
        _clock = clock;
        _key = key;
        _acceptIncoming = acceptIncoming;
        _maxMessageBytes = settings.MaxMessageBytes;
        _message = new byte[settings.MaxMessageBytes + 8];
        _proofTimeout = settings.HandshakeTimeout;
        _keepAlive = Math.Min(settings.KeepAliveInterval, settings.DisconnectTimeout / 4);
        _intakeBudget = settings.IntakeBudget;
        _holdDelay = settings.HoldDelay;
        _settings = settings;
        _timerInterval = Math.Min(settings.TransportTimerInterval, settings.DisconnectTimeout / 10);
        _intake = new IntakeCounter(settings.IntakeSharePerAddress);
        LogRouting.Install();
        int timeoutMs = (int)Math.Ceiling(settings.DisconnectTimeout * 1000);
        _manager = new NetManager(this, _intake)
        {
            IPv6Enabled = false,
            AutoRecycle = true,
            UnsyncedEvents = false,
            DisconnectTimeout = timeoutMs,
            // The links keep themselves alive (see TransportLink.Flush); the transport's ping, which costs a datagram
            // and its answer each way, is only a last resort.
            PingInterval = Math.Max(60_000, timeoutMs),
            // Our channels never send the transport's fragments; a peer's are dropped at once.
            MaxFragmentsCount = 1,
            MaxPacketPerManualReceive = IntakeBatch,
            EnableStatistics = true,
        };
    }

    /// <summary>Datagrams read per receive call; calls go on while the socket has more and the budget lasts.</summary>
    const int IntakeBatch = 256;

    /// <summary>Datagrams read per system call where the transport reads its socket itself (<see cref="DirectReceiver"/>): a server's frame brings many, a client's a few.</summary>
    const int ServerReadBatch = 64, ClientReadBatch = 8;

    /// <summary>Datagrams and their UDP payload bytes, each way, since the transport started.</summary>
    public NetTraffic Traffic => new(_manager.Statistics.PacketsSent + (_direct?.Datagrams ?? 0), _manager.Statistics.BytesSent + (_direct?.Bytes ?? 0),
        _manager.Statistics.PacketsReceived, _manager.Statistics.BytesReceived);

    /// <summary>
    /// Whether an accepting transport's proven links send their datagrams straight to the socket (see
    /// <see cref="DirectSender"/>), so that they may be flushed on any thread, one link on one thread at a time.
    /// </summary>
    public bool SendsDirect => _direct is not null;

    /// <summary>Datagrams read from the socket since the transport started.</summary>
    public long DatagramsReceived => _intake.Total;

    /// <summary>Datagrams dropped unparsed since the transport started, over their address's share of the intake.</summary>
    public long DatagramsOverShare => _intake.Dropped;

    /// <summary>Receives that stopped with datagrams left on the socket because the intake budget ran out.</summary>
    public long IntakeCutShort { get; private set; }

    public bool IsRunning => _manager.IsRunning;
    public int LocalPort => _manager.LocalPort;

    public bool Start(int port)
    {
        if (!_manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, port)) return false;
        // Only a server's links have many threads to be flushed on; a client's go through the library's queue.
        if (_acceptIncoming && (_direct = DirectSender.For(_manager, _settings)) is null)
            Log.Warning("The transport library does not show its socket: every datagram goes through its queues, on one thread");
        // The reader reads one socket: where the library also has its second one, it reads both itself.
        _receiver = _manager.IPv6Enabled ? null : DirectReceiver.For(_manager, DirectSender.SocketOf(_manager), _acceptIncoming ? ServerReadBatch : ClientReadBatch);
        return true;
    }

    public TransportLink Connect(IPEndPoint endPoint)
    {
        var peer = _manager.Connect(endPoint, _key);
        if (peer.Tag is TransportLink existing) return existing;
        var link = new TransportLink(peer, _maxMessageBytes, _holdDelay, _clock()) { IsProven = true };
        peer.Tag = link;
        _intake.Prove(link.RemoteEndPoint);
        return link;
    }

    /// <summary>Reads the socket in batches until it is empty or the intake budget (wall time: it bounds the CPU spent) is used.</summary>
    public void Receive()
    {
        _receiving = true;
        try
        {
            DeliverReports();
            _intake.NewShare();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (true)
            {
                long before = _intake.Total;
                int read = _receiver?.Read(IntakeBatch) ?? -1;
                if (read < 0)
                {
                    _manager.PollEvents();
                    read = (int)(_intake.Total - before);
                }
                DeliverReports();
                if (read < IntakeBatch) break;
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= _intakeBudget)
                {
                    IntakeCutShort++;
                    break;
                }
            }
        }
        finally
        {
            _receiving = false;
        }
    }

    /// <summary>Sends what every link queued, drops links that did not prove their address in time, and runs the transport's timers.</summary>
    public void Update(double now, double elapsedSeconds)
    {
        for (int i = _unproven.Count - 1; i >= 0; i--)
        {
            var link = _unproven[i];
            if (link.IsProven || !link.IsOpen) _unproven.RemoveAt(i);
            else if (now - link.OpenedAt > _proofTimeout)
            {
                _unproven.RemoveAt(i);
                link.IsOpen = false;
                link.Close();
            }
        }
        DirectSender.BeginBatch();
        try
        {
            foreach (var link in _links)
            {
                if (link.FlushedElsewhere) link.FlushedElsewhere = false;
                else if (link.IsOpen && link.IsProven) link.Flush(now, _datagram, _keepAlive);
            }
        }
        finally
        {
            DirectSender.EndBatch();
        }
        // The library's timers (time-outs, its handshake and disconnect resends, its rare pings) go by the time
        // passed, whenever they run; with the links sending past its queues nothing else waits for them, so a
        // server runs them only every so often instead of over every peer every frame.
        _timersDue += Math.Max(0, elapsedSeconds);
        if (_direct is null || _timersDue >= _timerInterval)
        {
            _manager.ManualUpdate((float)(_timersDue * 1000));
            _timersDue = 0;
        }
    }

    /// <summary>Seconds a link may be quiet before it sends a keep-alive.</summary>
    public double KeepAliveSeconds => _keepAlive;

    /// <summary>Open links from one address, proven or not.</summary>
    public int CountLinksFrom(IPAddress address) => _perAddress.TryGetValue(address, out int n) ? n : 0;

    /// <summary>Open links, proven or not.</summary>
    public int LinkCount => _links.Count;

    /// <summary>Closes every link (telling the peers) and the socket; nothing more is reported.</summary>
    public void Stop()
    {
        _manager.Stop(sendDisconnectMessages: true);
        _reports.Clear();
        _links.Clear();
        _unproven.Clear();
        _perAddress.Clear();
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
                case ReportKind.Fault:
                    if (report.Link.IsOpen) _handler.OnLinkFault(report.Link, report.Detail);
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
        var from = request.RemoteEndPoint;
        string? refusal = !_acceptIncoming ? "a client takes none" : _handler.Admit(from);
        if (refusal is null && !CarriesKey(request)) refusal = "wrong connection key";
        if (refusal is null)
        {
            request.Accept();
            return;
        }
        // A refusal is a few bytes, fewer than the request it answers, and an address gets at most one now and then
        // whatever it sends and from however many ports: the rest are dropped without a word, so a forged source
        // address draws next to nothing.
        if (_acceptIncoming && _handler.MayAnswerRefusal(from)) request.Reject();
        else request.RejectForce();
        _handler.OnRefused(from, refusal);
    }

    bool CarriesKey(ConnectionRequest request)
    {
        try { return request.Data.PeekString() == _key; }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException) { return false; }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not TransportLink link)
        {
            link = new TransportLink(peer, _maxMessageBytes, _holdDelay, _clock());
            peer.Tag = link;
        }
        link.IsOpen = true;
        _links.Add(link);
        _perAddress[link.RemoteEndPoint.Address] = CountLinksFrom(link.RemoteEndPoint.Address) + 1;
        if (!link.IsProven)
        {
            _unproven.Add(link);
            return;
        }
        link.WasConnected = true;
        Post(new Report(ReportKind.Connected, link));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not TransportLink link) return;
        link.IsOpen = false;
        _intake.Forget(link.RemoteEndPoint);
        if (_links.Remove(link))
        {
            int left = CountLinksFrom(link.RemoteEndPoint.Address) - 1;
            if (left > 0) _perAddress[link.RemoteEndPoint.Address] = left;
            else _perAddress.Remove(link.RemoteEndPoint.Address);
        }
        // An incoming link that never proved its address was never reported; an outgoing connect that failed is.
        if (!link.IsProven) return;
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
        if (!link.IsProven)
        {
            link.IsProven = true;
            link.WasConnected = true;
            _intake.Prove(link.RemoteEndPoint);
            if (_direct is not null) link.SendDirect(_direct);
            Post(new Report(ReportKind.Connected, link));
        }
        if (method != DeliveryMethod.Unreliable)
        {
            Fault(link, $"a datagram of the transport's {method} kind, which this side never sends");
            return;
        }
        _receivingLink = link;
        try
        {
            if (!link.Channels.Receive(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize), _clock(), this, out var fault))
                Fault(link, fault);
        }
        finally
        {
            _receivingLink = null;
        }
    }

    void IChannelReceiver.Message(ReadOnlySpan<byte> message, bool unreliable)
    {
        var link = _receivingLink!;
        if (!link.IsOpen) return;
        if (!_receiving || _reporting || _reports.Count > 0)
        {
            // Keeps the order with reports still waiting; the bytes go back to the transport after this call.
            Post(new Report(ReportKind.Received, link, Data: message.ToArray()));
            return;
        }
        _reporting = true;
        try
        {
            if (message.Length > _message.Length)
            {
                Fault(link, $"a message of {message.Length} bytes, over the limit of {_maxMessageBytes}");
                return;
            }
            message.CopyTo(_message);
            _handler.OnLinkReceived(link, _message, 0, message.Length);
        }
        finally { _reporting = false; }
        DeliverReports();
    }

    void IChannelReceiver.Fault(string reason) => Fault(_receivingLink!, reason);

    void Fault(TransportLink link, string reason) => Post(new Report(ReportKind.Fault, link, Detail: reason));

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _handler.OnNetworkError(endPoint, socketError.ToString());

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    enum ReportKind { Connected, Disconnected, Received, Fault }

    readonly record struct Report(
        ReportKind Kind, TransportLink Link, NetDisconnectReason Reason = default, string Detail = "", byte[]? Data = null);
}

/// <summary>
/// Sees every datagram the transport reads, before the transport parses it: counts them, to tell whether a
/// receive call emptied the socket, and shares the intake out by address. A peer that has proven its address
/// is always let through; every other address gets <see cref="NetSettings.IntakeSharePerAddress"/> datagrams a
/// poll, all its ports together (one port a quarter of it), and the rest are dropped unparsed, the cheapest drop there is. So one
/// address's flood costs the reading of it and no more, and never crowds out the players.
/// </summary>
sealed class IntakeCounter(int sharePerAddress) : LiteNetLib.Layers.PacketLayerBase(0)
{
    // By address and port: the transport hands over its own peer objects, whose equality is not an address's.
    readonly HashSet<(IPAddress, int)> _proven = [];
    readonly Dictionary<IPAddress, int> _taken = [];
    readonly Dictionary<(IPAddress, int), int> _takenByPort = [];

    public long Total { get; private set; }

    /// <summary>Datagrams dropped unparsed, over their address's share.</summary>
    public long Dropped { get; private set; }

    public void Prove(IPEndPoint endPoint) => _proven.Add((endPoint.Address, endPoint.Port));

    public void Forget(IPEndPoint endPoint) => _proven.Remove((endPoint.Address, endPoint.Port));

    /// <summary>A poll starts: every address's share is whole again.</summary>
    public void NewShare()
    {
        if (_taken.Count > 0) _taken.Clear();
        if (_takenByPort.Count > 0) _takenByPort.Clear();
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        Total++;
        var address = endPoint.Address;
        var port = (address, endPoint.Port);
        if (_proven.Contains(port)) return;
        _taken.TryGetValue(address, out int taken);
        _takenByPort.TryGetValue(port, out int takenByPort);
        if (taken >= sharePerAddress || takenByPort >= sharePerAddress / PortsPerShare)
        {
            Dropped++;
            length = 0; // the transport drops an empty datagram at once
            return;
        }
        _taken[address] = taken + 1;
        _takenByPort[port] = takenByPort + 1;
    }

    /// <summary>One port gets this part of its address's share, so a newcomer next to a one-port flood still gets in.</summary>
    const int PortsPerShare = 4;

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
