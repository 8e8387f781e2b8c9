using Kestra.Net;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Callbacks;

/// <summary>
/// The game's network listener, on the persistent network manager: it turns every network event and session
/// callback into calls on the matches. It comes in two halves, one per side, picked once when the network manager
/// is made: <see cref="K_ServerCallbacks"/> finds a match by the event's match id (and checks that the sender
/// plays there, in that slot); <see cref="K_ClientCallbacks"/> applies an event to its current match only. This
/// base holds what both halves do alike once the match is found.
/// </summary>
public abstract class K_NetworkManagerCallbacks : NetworkEventListener
{
    /// <summary>The half of the listener for a network manager that serves matches, or one that joins them.</summary>
    internal static K_NetworkManagerCallbacks AddFor(SceneObject networkManager, bool server)
        => server ? networkManager.AddComponent<K_ServerCallbacks>() : networkManager.AddComponent<K_ClientCallbacks>();

    K_GameManager? _gm;
    K_NetworkManager? _nm;

    // The listener sits on its world's network manager; the game manager is taken once, on first use.
    private protected K_GameManager gm => _gm.Exists() ? _gm : _gm = TakeGame();
    private protected K_NetworkManager nm => _nm.Exists() ? _nm : _nm = GetComponent<K_NetworkManager>() ?? Grid.NetworkManager;

    static K_GameManager TakeGame()
    {
        GlobalReads.BeginStartUp();
        try { return Grid.GameManager; }
        finally { GlobalReads.EndStartUp(); }
    }

    /// <summary>The match an event that runs on both sides is about: by id on the server, the current one on a client.</summary>
    private protected abstract K_GameManager.GameInstance? EventMatch(int gameID);

    /// <summary>Player <paramref name="playerID"/> of a match; null for a slot out of range or not filled yet.</summary>
    private protected static K_PlayerController? PlayerOf(K_GameManager.GameInstance? match, int playerID)
    {
        if (match is null || (uint)playerID >= (uint)match.Players.Length) return null;
        var player = match.Players[playerID];
        return player.Exists() ? player : null;
    }

    /// <summary>A line on the networking package's on-screen console.</summary>
    private protected void ConsoleLine(string line) => nm.Console.Write(line);

    // ---- what both sides apply alike ----

    public override void OnEvent(IConfirmHitEvent evnt, NetConnection? cn)
    {
        if (PlayerOf(EventMatch(evnt.GameID), evnt.PlayerID) is { HasBall: true } player) player.CalculateDropBall();
    }

    public override void OnEvent(IPopCutouts evnt, NetConnection? cn)
    {
        if (EventMatch(evnt.GameID)?.Genzo is { } genzo && genzo.Exists()) genzo.GenzoAttacks?.PopCutouts();
    }

    public override void OnEvent(IBallStolenEvent evnt, NetConnection? cn)
    {
        var match = EventMatch(evnt.GameID);
        if (match is null || evnt.NewOwnerID > 1) return;
        int winner = evnt.NewOwnerID, loser = 1 - winner;
        if (PlayerOf(match, winner) is { } taker) taker.HasBall = true;
        if (PlayerOf(match, loser) is { } victim)
        {
            victim.HasBall = false;
            victim.Stamina -= K_Constants.BASE_DAMAGE_PER_SLIDE;
            if (victim.IsOwner) victim.SetStaggerTrigger(victim.PlayerID);
        }
        match.EventManager.Send(PlayerEvents.BallStolen, new PlayerAction(winner));
    }

    /// <summary>The shot's data for the shooter's copy, once the side has found the match (and, on the server, checked it).</summary>
    private protected static void ApplyShot(K_GameManager.GameInstance? match, IShootBallEvent evnt)
    {
        if (PlayerOf(match, evnt.PlayerID) is { } player)
            player.SetShotData(evnt.PlayerID, evnt.Angle, player.ActualAccuracy, evnt.Percent);
    }

    /// <summary>A power-up pick-up reaches the match's bus, once the side has found the match.</summary>
    private protected static void ApplyPowerUp(K_GameManager.GameInstance? match, IPowerUpPickedUp evnt)
    {
        Log.Info("Got the powerup event on the client.");
        if (match is null || evnt.PlayerID > 1) return;
        match.EventManager.Send(PowerUpEvents.PowerUpPickup, new PowerUpPick((int)evnt.PlayerID, evnt.PowerupText ?? ""));
    }
}
