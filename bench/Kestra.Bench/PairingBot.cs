using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Bench;

/// <summary>
/// A client that goes through the match server's pairing as the game's client does, and no further: it loads the
/// map, answers a poke (unless told not to, as a squatter), reports its pitch built once it has joined, and notes
/// when its match begins. Each bot has a world of its own, so that its listener hears its own session only.
/// </summary>
internal sealed class PairingBot : IPokeReceiver, IJoinedRoomEventReceiver, IBothPlayersJoinedEventReceiver
{
    readonly World _world = new();
    readonly NetClient _client;
    readonly NetEvents _events;
    readonly Func<double> _now;
    readonly bool _answersPokes;

    public PairingBot(Func<double> now, bool answersPokes = true)
    {
        _now = now;
        _answersPokes = answersPokes;
        _client = new NetClient(now);
        _client.MapLoadRequested += _ => _client.MapLoadDone();
        var listeners = NetEventListeners.Of(_world);
        _events = new NetEvents(_client, NetworkRegistration.Events(), listeners);
        listeners.Add(this);
    }

    public double ConnectedAt { get; private set; } = -1;

    /// <summary>When the bot's match began (both players told to spawn), or -1.</summary>
    public double StartedAt { get; private set; } = -1;

    public bool IsConnected => _client.IsConnected;
    public bool HasStarted => StartedAt >= 0;

    public void Connect(int port)
    {
        ConnectedAt = _now();
        _client.Connect("127.0.0.1", port);
    }

    public void Step()
    {
        using var _ = _world.Enter();
        _client.Poll();
        _client.Flush();
    }

    public void Stop()
    {
        _client.Shutdown();
        _world.Dispose();
    }

    public void OnEvent(IPoke evnt, NetConnection? cn)
    {
        if (!_answersPokes) return;
        var back = _events.Create<IPokeBack>();
        back.GameID = evnt.GameID;
        _events.Raise(back);
    }

    public void OnEvent(IJoinedRoomEvent evnt, NetConnection? cn)
    {
        var ready = _events.Create<IClientReady>();
        ready.GameID = evnt.GameID;
        _events.Raise(ready);
    }

    public void OnEvent(IBothPlayersJoinedEvent evnt, NetConnection? cn)
    {
        if (StartedAt < 0) StartedAt = _now();
    }
}
