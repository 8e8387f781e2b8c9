using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Player;

namespace Kestra.Game.Callbacks;

/// <summary>
/// The game's one network listener, on the persistent network manager: it turns every network event and session
/// callback into calls on the matches. On the server a handler finds its match by the event's match id (and
/// checks that the sender plays there, in that slot); on a client it applies an event to the current match only.
/// The handlers live in one file per area: pairing, play, and what later areas add.
/// </summary>
public sealed partial class K_NetworkManagerCallbacks : NetworkEventListener
{
    /// <summary>
    /// Registers the listener with the networking package again, for a new connect: the match, map and pitch of
    /// an earlier session are forgotten. A failure is logged and swallowed.
    /// </summary>
    public void Reset()
    {
        ForgetMatch();
        try { Register(); }
        catch (Exception e) { Log.Error($"The network listener could not be registered: {e.Message}"); }
    }

    static K_GameManager gm => Grid.GameManager;
    static K_NetworkManager nm => Grid.NetworkManager;
    static bool OnServer => K_NetworkManager.IsServerRunning;

    /// <summary>Client: the current match, when the event is about it; null for any other match.</summary>
    static K_GameManager.GameInstance? ClientMatch(int gameID)
    {
        var current = gm.CurrentInstance;
        return (ushort)current.GameId == (ushort)gameID ? current : null;
    }

    /// <summary>The match of an event that runs on both sides: by id (and sender) on the server, the current one on a client.</summary>
    static K_GameManager.GameInstance? MatchByRole(NetConnection? cn, int gameID, string what)
        => OnServer ? NetworkChecks.SendersMatch(cn, gameID, what) : ClientMatch(gameID);

    /// <summary>Player <paramref name="playerID"/> of a match; null for a slot out of range or not filled yet.</summary>
    static K_PlayerController? PlayerOf(K_GameManager.GameInstance? match, int playerID)
    {
        if (match is null || (uint)playerID >= (uint)match.Players.Length) return null;
        var player = match.Players[playerID];
        return player.Exists() ? player : null;
    }

    static NetEvents Events => OnServer ? nm.Sessions.ServerEvents : nm.Sessions.ClientEvents;

    /// <summary>A line on the networking package's on-screen console.</summary>
    static void ConsoleLine(string line) => nm.Console.Write(line);
}
