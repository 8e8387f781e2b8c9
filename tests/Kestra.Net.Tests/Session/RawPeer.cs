using System.Net;
using LiteNetLib;

namespace Kestra.Net.Tests;

/// <summary>A bare transport peer that sends whatever bytes a test gives it: the other side of hostile-input tests.</summary>
sealed class RawPeer : IDisposable
{
    readonly EventBasedNetListener _listener = new();
    readonly NetManager _manager;
    readonly TestClock _clock = new();
    double _lastUpdate;

    public RawPeer(string key)
    {
        _manager = new NetManager(_listener) { IPv6Enabled = false, AutoRecycle = true };
        _listener.ConnectionRequestEvent += request => request.AcceptIfKey(key);
        _listener.PeerConnectedEvent += peer => Peer = peer;
        _listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.Reason;
        _listener.NetworkReceiveEvent += (_, _, _, _) => Received++;
    }

    public NetPeer? Peer { get; private set; }
    public DisconnectReason? DisconnectReason { get; private set; }
    public int Received { get; private set; }
    public bool IsConnected => Peer is { ConnectionState: ConnectionState.Connected };
    public int Port => _manager.LocalPort;

    public void Listen() => Assert.True(_manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));

    public void Connect(int port, string key)
    {
        Assert.True(_manager.StartInManualMode(0));
        _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod delivery) => Peer!.Send(data, delivery);

    public void Advance(double seconds) => _clock.Now += seconds;

    public void Poll() => _manager.PollEvents();

    public void Flush()
    {
        _manager.ManualUpdate((float)((_clock.Now - _lastUpdate) * 1000));
        _lastUpdate = _clock.Now;
    }

    public void Dispose() => _manager.Stop();
}
