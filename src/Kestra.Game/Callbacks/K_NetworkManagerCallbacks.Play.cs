/*
 * Handles the match events of play for server and client alike, each handler branching on OnServer
 * to pick its side. Requests (shot, steal, decal) are checked on the server against the sender's
 * slot; an accepted steal or decal is then raised to the match's players as a new event. Results
 * (goal data, goal confirmation, ball taken, keeper's throw, coins, confirmed decal) are applied
 * on a client only, to the match ClientMatch returns. A match or player that cannot be found makes
 * a handler do nothing.
 */
using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Player;

namespace Kestra.Game.Callbacks;

/// <summary>The play side: shots, steals, takes, goals, throw-outs, coin spills, decals and headers.</summary>
public sealed partial class K_NetworkManagerCallbacks
{
    // ---- shots ----

    public override void OnEvent(IShootBallEvent evnt, NetConnection? cn)
    {
        K_GameManager.GameInstance? match;
        if (OnServer)
        {
            // Null ends the handler here, so an unmatched shot reaches neither the keeper nor the
            // player's shot data.
            match = NetworkChecks.SendersSlot(cn, evnt.GameID, evnt.PlayerID, nameof(IShootBallEvent));
            if (match is null) return;
            // Only the ball's holder shoots. A shot that crossed the ball's loss on its way is honest, so it is
            // dropped uncounted (and never passed on, see the relay scope).
            if (cn is not null && !NetworkChecks.HoldsBall(match, evnt.PlayerID)) return;
            // The keeper decides at the flick, on the server, and tells both players.
            if (match.Genzo.Exists()) match.Genzo.CalculateShotData(evnt.PlayerID, evnt.Angle, evnt.Percent);
        }
        else match = ClientMatch(evnt.GameID);
        // Angle and percent come from the event, but the accuracy is read from this side's own
        // copy of the player.
        if (PlayerOf(match, evnt.PlayerID) is { } player)
            player.SetShotData(evnt.PlayerID, evnt.Angle, player.ActualAccuracy, evnt.Percent);
    }

    public override void OnEvent(ICalculateGoalEvent evnt, NetConnection? cn)
    {
        if (OnServer) return;
        ConsoleLine("Got goal data: " + evnt.IsGoal + " " + evnt.PositionOffset);
        if (ClientMatch(evnt.GameID) is not { } match || !match.Genzo.Exists()) return;
        var genzo = match.Genzo;
        genzo.BlockFailed = evnt.IsGoal;
        // Written only for a goal: after a save, GoalPlayerId keeps its earlier value, while the
        // offset and ball target below are set either way.
        if (evnt.IsGoal) genzo.GoalPlayerId = evnt.PlayerID;
        match.BallShootOffset = evnt.PositionOffset;
        genzo.GenzoAnimation?.SetBallTarget(evnt.BallDestination);
    }

    public override void OnEvent(IConfirmGoalEvent evnt, NetConnection? cn)
    {
        if (OnServer || ClientMatch(evnt.GameID) is not { } match || !match.Genzo.Exists()) return;
        var genzo = match.Genzo;
        // The confirmation overwrites the outcome and scorer stored from the earlier goal data,
        // and does so before the goal is processed.
        genzo.BlockFailed = evnt.GoalSuccess;
        if (evnt.GoalSuccess)
        {
            ConsoleLine("Goal player: " + evnt.GoalPlayerID + " " + genzo.GoalPlayerId);
            genzo.GoalPlayerId = evnt.GoalPlayerID;
            genzo.ProcessGoal(-1);
        }
        else genzo.ProcessGoalFailed();
    }

    public override void OnEvent(IHeadShotEvent evnt, NetConnection? cn)
    {
        if (!OnServer) return;
        // Headers are decided where the ball is simulated with authority; a client's claim of one counts for nothing.
        if (cn is not null)
        {
            NetworkChecks.Offence(cn, "a header reported by a client");
            return;
        }
        var match = gm.GetInstanceById(evnt.GameID);
        PlayerOf(match, evnt.PlayerID)?.GetComponentInChildren<K_PlayerHead>()?.HeadShot();
    }

    // ---- the ball changing hands ----

    public override void OnEvent(IStealBallEvent evnt, NetConnection? cn)
    {
        if (!OnServer) return;
        var match = NetworkChecks.SendersSlot(cn, evnt.GameID, evnt.PlayerID, nameof(IStealBallEvent));
        // The distance is always the server's to judge, whatever the request says: with the reach of the slide's
        // wave and the players' movement over the round trip allowed for.
        if (match is null || !match.AttemptToSwitchBall(evnt.PlayerID, ignoreDistance: false, NetworkChecks.StealTolerance)) return;
        // Reached only once the switch has succeeded; a refused steal changes nothing here and
        // raises no event.
        match.Ball?.PickUp(evnt.PlayerID);
        var stolen = Events.Create<IBallStolenEvent>();
        stolen.GameID = (ushort)match.GameId;
        stolen.NewOwnerID = evnt.PlayerID;
        // The server applies the steal to its own match through the handler below, with a null
        // connection because no client sent it, then tells the players.
        OnEvent(stolen, null);
        match.RaiseToPlayers(stolen);
    }

    public override void OnEvent(IBallStolenEvent evnt, NetConnection? cn)
    {
        var match = OnServer ? gm.GetInstanceById(evnt.GameID) : ClientMatch(evnt.GameID);
        // The loser is found as 1 - winner, so only 0 and 1 are valid: winner 0 gives loser 1,
        // while 2 would give -1.
        if (match is null || evnt.NewOwnerID > 1) return;
        int winner = evnt.NewOwnerID, loser = 1 - winner;
        if (PlayerOf(match, winner) is { } taker) taker.HasBall = true;
        if (PlayerOf(match, loser) is { } victim)
        {
            victim.HasBall = false;
            victim.Stamina -= K_Constants.BASE_DAMAGE_PER_SLIDE;
            // Each side lowers the stamina of its own copy, but only the side owning the loser
            // starts the stagger.
            if (victim.IsOwner) victim.SetStaggerTrigger(victim.PlayerID);
        }
        match.EventManager.SendEvent(GameEvent.BallStolen, new EventData(winner));
    }

    public override void OnEvent(ITakeBallEvent evnt, NetConnection? cn)
    {
        if (OnServer || ClientMatch(evnt.GameID) is not { } match) return;
        match.BallDropOffset = evnt.DropOffset;
        // Rewrites the flag on every filled slot, leaving at most the named player as holder: for
        // PlayerID 1, slot 0 is cleared and slot 1 set.
        foreach (var player in match.Players)
            if (player.Exists()) player.HasBall = player.PlayerID == evnt.PlayerID;
        match.Ball?.PickUp(evnt.PlayerID);
    }

    public override void OnEvent(IGenzoShootBall evnt, NetConnection? cn)
    {
        if (OnServer || ClientMatch(evnt.GameID) is not { } match) return;
        ConsoleLine("Genzo shooting ball...");
        try
        {
            if (!match.Ball.Exists() || !match.Genzo.Exists()) return;
            var genzo = match.Genzo;
            // The event's position is flat: its Y becomes the world Z, and the height is the
            // pitch's, or 0 without one. With a pitch at height 2, (3, 7) becomes (3, 2, 7).
            float y = match.PlayingField.Exists() ? match.PlayingField.Transform.Position.Y : 0;
            match.Ball.IsLoose = true;
            match.Ball.GenzoShoot(genzo.HeldBallPosition, new Vector3(evnt.Position.X, y, evnt.Position.Y), genzo.BallFlyTime, 0);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            ConsoleLine("<color=red>" + e.Message + "</color>");
        }
    }

    // ---- coins and decals ----

    public override void OnEvent(IBarfCoinsEvent evnt, NetConnection? cn)
    {
        if (OnServer) return;
        PlayerOf(ClientMatch(evnt.GameID), evnt.PlayerID)?.BarfCoins(evnt.Seed);
    }

    public override void OnEvent(IDecalEvent evnt, NetConnection? cn)
    {
        if (!OnServer) return;
        var match = NetworkChecks.SendersSlot(cn, evnt.GameID, evnt.PlayerID, nameof(IDecalEvent));
        if (match is null) return;
        // An empty name skips the catalogue check and is passed on like a known one.
        if (evnt.DecalName.Length > 0 && !PlayerResources.IsDecalName(evnt.DecalName))
        {
            if (cn is not null) NetworkChecks.Offence(cn, "a decal that is no item of the game");
            return;
        }
        var confirm = Events.Create<IConfirmDecalEvent>();
        confirm.DecalName = evnt.DecalName;
        confirm.GameID = evnt.GameID;
        confirm.PlayerID = evnt.PlayerID;
        // The server spawns no decal itself; each client does so on receiving this confirmation.
        match.RaiseToPlayers(confirm);
    }

    public override void OnEvent(IConfirmDecalEvent evnt, NetConnection? cn)
    {
        if (OnServer) return;
        PlayerOf(ClientMatch(evnt.GameID), evnt.PlayerID)?.SpawnDecal(evnt.DecalName);
    }
}
