using System.Collections;
using System.Net;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Settings;

namespace Kestra.Game.Callbacks;

/// <summary>
/// The server's half of the network listener: pairing clients two by two, their readiness and leaving, and (in
/// the play file) what a client asks of its match. A handler finds its match by the event's match id and checks
/// that the sender plays there, in that slot; what fails is dropped and counted against the sender.
/// </summary>
public sealed partial class K_ServerCallbacks : K_NetworkManagerCallbacks
{
    NetEvents Events => nm.Sessions.ServerEvents;

    private protected override K_GameManager.GameInstance? EventMatch(int gameID) => gm.GetInstanceById(gameID);

    /// <summary>Matches in their pairing, each waiting on a poke answer or on its players' readiness.</summary>
    readonly List<K_GameManager.GameInstance> _pairing = [];

    // ---- server: connections ----

    public override void OnClientConnected(NetConnection connection) => StartAddressLookup(connection);

    /// <summary>
    /// A client is paired once it has loaded the network map, not when it connects: a peer that only opens
    /// connections never takes a slot from a real player.
    /// </summary>
    public override void OnClientLoadedMap(NetConnection connection)
    {
        if (gm.GetInstanceByPlayerId(connection.Id) is not null) return;
        var match = gm.AutoInstanceSetup(connection);
        if (match is null) return;
        Log.Info("First open game is " + match.GameId);
        if (match.PlayerCount != 0)
        {
            // A first player is waiting: make sure it is still there before the newcomer is admitted.
            if (match.Connections[0] == connection)
            {
                // The first player left before the pair was complete: the newcomer takes its place at once.
                SendJoinedRoom(match, 0, announceTo: match.Connections[1]);
                match.PlayerCount += 1;
                Paired(match);
            }
            else Poke(match);
        }
        else
        {
            SendJoinedRoom(match, 0);
            match.PlayerCount = 1;
        }
    }

    void Poke(K_GameManager.GameInstance match)
    {
        if (match.Connections[0] is not { } first) return;
        var poke = Events.Create<IPoke>();
        poke.GameID = (ushort)match.GameId;
        match.PokePending = true;
        match.PokeSentAt = nm.Server.LocalTime;
        Watch(match);
        Events.Send(poke, first);
    }

    /// <summary>A match other than this one that would take a newcomer, if any.</summary>
    K_GameManager.GameInstance? AnotherOpenMatch(K_GameManager.GameInstance match)
    {
        foreach (var other in gm.RunningGames)
            if (other != match && other.TakesNewcomer) return other;
        return null;
    }

    /// <summary>
    /// The pair is confirmed: only now does the match get a world of its own, where its pitch is built, so a
    /// newcomer that never gets this far costs nothing.
    /// </summary>
    void Paired(K_GameManager.GameInstance match)
    {
        nm.Sessions.Matches.Open(match);
        match.PairedAt = nm.Server.LocalTime;
        Watch(match);
    }

    void Watch(K_GameManager.GameInstance match)
    {
        if (!_pairing.Contains(match)) _pairing.Add(match);
        Wake();
    }

    /// <summary>
    /// Server, every frame: every wait of a pairing has a deadline. A first player that does not answer its poke
    /// is closed, and the newcomer takes the match; a paired player that does not report its pitch built is
    /// closed, and its partner waits for the next.
    /// </summary>
    protected override void OnFrame()
    {
        // Nothing pairing: off the frame list until the next pairing wakes it (every match's own world has none).
        if (_pairing.Count == 0)
        {
            Sleep();
            return;
        }
        var server = nm.Server;
        double now = server.LocalTime;
        for (int i = _pairing.Count - 1; i >= 0; i--)
        {
            var match = _pairing[i];
            if (match.BothJoinedSent || match.Connections[0] is null && match.Connections[1] is null || gm.GetInstanceById(match.GameId) != match)
            {
                _pairing.RemoveAt(i);
                continue;
            }
            if (match.PokePending && match.PokeAnswered) Admit(match);
            else if (match.PokePending)
            {
                if (now - match.PokeSentAt <= server.Settings.PokeTimeout || match.Connections[0] is not { } silent) continue;
                Log.Warning($"Closing {silent}: the poke for match {match.GameId} went unanswered for {server.Settings.PokeTimeout} s");
                server.Disconnect(silent);
            }
            else if (match.PlayerCount == 2 && now - match.PairedAt > server.Settings.ReadyTimeout)
            {
                for (int slot = 0; slot < 2; slot++)
                {
                    if (match.SlotReady(slot) || match.Connections[slot] is not { } late) continue;
                    Log.Warning($"Closing {late}: its pitch of match {match.GameId} was not reported built within {server.Settings.ReadyTimeout} s");
                    server.Disconnect(late);
                }
                match.PairedAt = now; // each is closed once; its leaving is handled by the disconnect
            }
        }
    }

    /// <summary>Tells a slot its match; <paramref name="announceTo"/>, when given, learns the slot's connection as its partner's.</summary>
    void SendJoinedRoom(K_GameManager.GameInstance match, int slot, NetConnection? announceTo = null)
    {
        if (match.Connections[slot] is not { } connection) return;
        var joined = Events.Create<IJoinedRoomEvent>();
        joined.SkylineIndex = (ushort)match.SkylineIndex;
        joined.GameID = (ushort)match.GameId;
        joined.FirstPlayer = slot == 0;
        joined.ConnectionID = connection.Id;
        Events.Send(joined, connection);
        if (announceTo is not null) Announce(connection, announceTo);
    }

    void Announce(NetConnection partner, NetConnection to)
    {
        var announce = Events.Create<IAnnouncePartnerEvent>();
        announce.ConnectionID = partner.Id;
        Events.Send(announce, to);
    }

    public override void OnEvent(IPokeBack evnt, NetConnection? cn)
    {
        if (cn is null) return;
        var match = NetworkChecks.SendersMatch(gm, cn, evnt.GameID, nameof(IPokeBack));
        if (match is null) return;
        if (match.Connections[0] != cn)
        {
            NetworkChecks.Offence(cn, "a poke answer from a player that was not poked");
            return;
        }
        // Answered once: a second answer, or one after the newcomer left, admits nobody.
        if (!match.PokePending || match.Connections[1] is null) return;
        // The pairing is the hub's: an answer that reached the match's own world waits there for the hub's next frame.
        if (nm.Sessions.IsMatchWorld) match.PokeAnswered = true;
        else Admit(match);
    }

    /// <summary>The waiting first player answered its poke: the newcomer in slot 1 is admitted.</summary>
    void Admit(K_GameManager.GameInstance match)
    {
        match.PokePending = match.PokeAnswered = false;
        if (match.Connections[0] is not { } first || match.Connections[1] is not { } second) return;
        SendJoinedRoom(match, 1);
        match.PlayerCount += 1;
        Announce(first, second);
        Paired(match);
    }

    public override void OnClientDisconnected(NetConnection connection)
    {
        var match = gm.GetInstanceByPlayerId(connection.Id);
        gm.ForgetConnection(connection.Id);
        if (match is null) return;
        int slot = NetworkChecks.SlotOf(match, connection);
        if (slot < 0) return;
        bool wasPoked = match.PokePending;
        match.ClearSlot(slot);
        if (wasPoked)
        {
            // The newcomer of a poke was never counted: the waiting first player stays and the match opens again.
            match.PokePending = match.PokeAnswered = false;
            if (slot == 0 && match.Connections[1] is { } newcomer)
            {
                // The newcomer was told nothing yet: where another player waits alone, it joins that one; a
                // match of its own would leave them both waiting.
                if (AnotherOpenMatch(match) is not null)
                {
                    match.ClearSlot(1);
                    gm.ForgetConnection(newcomer.Id);
                    gm.EndMatch(match);
                    OnClientLoadedMap(newcomer);
                    return;
                }
                match.PromoteSecondSlot();
                SendJoinedRoom(match, 0);
            }
            return;
        }
        match.PlayerCount -= 1;
        if (match.PlayerCount <= 0)
        {
            gm.EndMatch(match);
            return;
        }
        // A match that has begun cannot take a newcomer: the one left wins.
        if ((match.GameTimer > 0 || match.BothJoinedSent) && EndGameRules.LeftBeforeTimeUp(match.GameTimer, gm.MaxTimer))
        {
            var victory = Events.Create<IAutoVictoryEvent>();
            victory.P1XP = match.P1XP;
            victory.P2XP = match.P2XP;
            match.RaiseToPlayers(victory);
        }
    }

    // ---- server: readiness ----

    public override void OnEvent(IClientReady evnt, NetConnection? cn)
    {
        if (cn is null) return;
        Log.Info("Player in game " + evnt.GameID + " is ready");
        // A client whose map loaded before it learnt its match sends another id; its own match is the one.
        var match = gm.GetInstanceByPlayerId(cn.Id);
        if (match is null) return;
        if (gm.GetInstanceById(evnt.GameID) is { } named && named != match)
        {
            NetworkChecks.Offence(cn, $"ready for match {evnt.GameID}, which is not the sender's");
            return;
        }
        if (!match.MarkReady(NetworkChecks.SlotOf(match, cn))) return;
        if (match.PlayersLoadedMap != 2 || match.BothJoinedSent || match.PlayerCount != 2) return;
        match.BothJoinedSent = true;
        var both = Events.Create<IBothPlayersJoinedEvent>();
        both.GameID = (ushort)match.GameId;
        OnEvent(both, null);
        match.RaiseToPlayers(both);
    }

    // ---- server: where a client is ----

    /// <summary>The address lookup runs only when a geolocation link is configured; its answer is only logged.</summary>
    void StartAddressLookup(NetConnection connection)
    {
        string link = GameSettings.Get(GeoLocationSetting);
        if (link.Length == 0 || connection.RemoteEndPoint.Address is not { } address) return;
        StartRoutine(GetIP(link, address));
    }

    public const string GeoLocationSetting = "GeoLocationLink";

    IEnumerator GetIP(string link, IPAddress address)
    {
        string dotted = address.MapToIPv4().ToString();
        Log.Info("Checking location of " + dotted);
        var request = GeoLookup.Start(link.TrimEnd('/') + "/json/" + dotted);
        yield return Wait.Until(() => request.IsCompleted);
        if (request.IsCompletedSuccessfully && request.Result is { } answer)
        {
            Log.Info("Got something! " + answer);
            if (!GeoLookup.IsJsonObject(answer)) Log.Warning("The location answer is not a JSON object.");
        }
        else Log.Warning($"The location lookup of {dotted} failed: {request.Exception?.GetBaseException().Message ?? "no answer"}");
    }
}
