using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// The match server's checks of what a client sends: a client acts only within its own match and only for its
/// own slot. What fails is dropped, logged and counted against the sender, which the session closes after
/// repeated offences; the other matches never notice.
/// </summary>
public static class NetworkChecks
{
    /// <summary>
    /// The sender's own match when <paramref name="gameID"/> names it. Events that game code on the server raises
    /// itself (no connection) are trusted.
    /// </summary>
    public static K_GameManager.GameInstance? SendersMatch(K_GameManager gm, NetConnection? cn, int gameID, string what)
    {
        if (cn is null) return gm.GetInstanceById(gameID);
        var match = gm.GetInstanceByPlayerId(cn.Id);
        // An event that trails its match's end is honest, and one from a client never in a match can touch none.
        if (match is null) return null;
        if ((ushort)match.GameId != (ushort)gameID)
        {
            Offence(cn, $"{what} for match {gameID}, but the sender plays in match {match.GameId}");
            return null;
        }
        return match;
    }

    /// <summary>The sender's match when the event is for the sender's own match and own player slot.</summary>
    public static K_GameManager.GameInstance? SendersSlot(K_GameManager gm, NetConnection? cn, int gameID, int playerID, string what)
    {
        var match = SendersMatch(gm, cn, gameID, what);
        if (match is null || cn is null) return match;
        int slot = SlotOf(match, cn);
        if (slot == playerID) return match;
        Offence(cn, $"{what} for player {playerID}, but the sender is player {slot}");
        return null;
    }

    /// <summary>Whether player <paramref name="playerID"/> of a match holds the ball, as the server sees it.</summary>
    public static bool HoldsBall(K_GameManager.GameInstance match, int playerID) =>
        (uint)playerID < (uint)match.Players.Length && match.Players[playerID] is { } player && player.Exists() && player.HasBall;

    /// <summary>
    /// Metres a steal may be asked from beyond the take distance: the slide's wave reaches past the player, and
    /// both players' copies on the server trail their owners by a round trip.
    /// </summary>
    public const float StealTolerance = 4;

    /// <summary>The slot of a connection in its match; -1 when it has none there.</summary>
    public static int SlotOf(K_GameManager.GameInstance match, NetConnection cn)
    {
        var c = match.Connections;
        return c[0] == cn ? 0 : c[1] == cn ? 1 : -1;
    }

    /// <summary>Server relay: an event passes only between the two connections of one match, and only when its sender was entitled to it.</summary>
    public static bool MayRelay(K_GameManager gm, NetEvent e, NetConnection from, NetConnection to)
    {
        var match = gm.GetInstanceByPlayerId(from.Id);
        if (match is null || gm.GetInstanceByPlayerId(to.Id) != match) return false;
        return e switch
        {
            IShootBallEvent shot => (ushort)match.GameId == shot.GameID && SlotOf(match, from) == shot.PlayerID && HoldsBall(match, shot.PlayerID),
            _ => true,
        };
    }

    /// <summary>
    /// A client's own player, checked before the server takes it into a match: it names the sender's match and
    /// slot, and its looks are names the game knows (never paths).
    /// </summary>
    public static bool AcceptPlayer(IPlayerState state, NetConnection? owner, K_GameManager.GameInstance instance)
    {
        if (owner is null) return true;
        string? fault = null;
        if (Grid.GameManager.GetInstanceByPlayerId(owner.Id) != instance) fault = $"a player for match {state.GameID}, which is not the sender's";
        else if (SlotOf(instance, owner) != state.PlayerID) fault = $"a player for slot {state.PlayerID}, which is not the sender's";
        else if (instance.Players[state.PlayerID].Exists()) fault = $"a second player for slot {state.PlayerID}";
        else if (PlayerLooks.FirstUnknown(state) is { } name) fault = $"a player wearing \"{Clip(name)}\", which is no item of the game";
        if (fault is null) return true;
        // Without its player the client has no match to play: it is closed, and its partner wins.
        Offence(owner, fault);
        Grid.NetworkManager.Server.Disconnect(owner);
        return false;
    }

    /// <summary>Drops the sender's message: logged and counted against the connection by its session.</summary>
    public static void Offence(NetConnection cn, string reason) => Grid.NetworkManager.Server.ReportOffence(cn, reason);

    static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
