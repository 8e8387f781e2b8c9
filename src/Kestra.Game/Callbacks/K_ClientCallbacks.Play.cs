/*
 * Applies the server's play messages to the current match, which ClientMatch returns only when the
 * event's game id agrees with it. A shot's outcome comes through two handlers: the calculated goal
 * prepares the keeper's state and ball target, and the confirmed one overwrites the result and
 * carries it out. The handlers for possession, the keeper's throw, coins, decals and power-ups
 * each stand alone.
 */
using Kestra.Net;
using Kestra.Game.GameServices;
using Kestra.Game.Managers;
using Kestra.Game.Network;

namespace Kestra.Game.Callbacks;

/// <summary>What the server tells of the play: shots and goals, the ball changing hands, coin spills, decals, power-ups.</summary>
public sealed partial class K_ClientCallbacks
{
    // ---- shots ----

    public override void OnEvent(IShootBallEvent evnt, NetConnection? cn) => ApplyShot(ClientMatch(evnt.GameID), evnt);

    public override void OnEvent(ICalculateGoalEvent evnt, NetConnection? cn)
    {
        ConsoleLine("Got goal data: " + evnt.IsGoal + " " + evnt.PositionOffset);
        if (ClientMatch(evnt.GameID) is not { } match || !match.Genzo.Exists()) return;
        var genzo = match.Genzo;
        genzo.BlockFailed = evnt.IsGoal;
        // A miss leaves the former scorer's id in place; only BlockFailed tells whether this shot
        // is a goal.
        if (evnt.IsGoal) genzo.GoalPlayerId = evnt.PlayerID;
        match.BallShootOffset = evnt.PositionOffset;
        genzo.GenzoAnimation?.SetBallTarget(evnt.BallDestination);
    }

    public override void OnEvent(IConfirmGoalEvent evnt, NetConnection? cn)
    {
        if (ClientMatch(evnt.GameID) is not { } match || !match.Genzo.Exists()) return;
        var genzo = match.Genzo;
        genzo.BlockFailed = evnt.GoalSuccess;
        if (evnt.GoalSuccess)
        {
            ConsoleLine("Goal player: " + evnt.GoalPlayerID + " " + genzo.GoalPlayerId);
            // The confirmed scorer replaces the calculated one before ProcessGoal runs; the log
            // line above shows both ids while they can still differ.
            genzo.GoalPlayerId = evnt.GoalPlayerID;
            genzo.ProcessGoal(-1);
        }
        else genzo.ProcessGoalFailed();
    }

    // ---- the ball changing hands ----

    public override void OnEvent(ITakeBallEvent evnt, NetConnection? cn)
    {
        if (ClientMatch(evnt.GameID) is not { } match) return;
        match.BallDropOffset = evnt.DropOffset;
        // Every existing player's flag is written, so giving the ball to player 1 also takes it
        // from player 0.
        foreach (var player in match.Players)
            if (player.Exists()) player.HasBall = player.PlayerID == evnt.PlayerID;
        match.Ball?.PickUp(evnt.PlayerID);
    }

    public override void OnEvent(IGenzoShootBall evnt, NetConnection? cn)
    {
        if (ClientMatch(evnt.GameID) is not { } match) return;
        ConsoleLine("Genzo shooting ball...");
        try
        {
            if (!match.Ball.Exists() || !match.Genzo.Exists()) return;
            var genzo = match.Genzo;
            match.Ball.IsLoose = true;
            // The event carries a flat ground position whose second component is the world's Z:
            // (3, 8) becomes (3, 0, 8).
            match.Ball.GenzoShoot(genzo.HeldBallPosition, new Vector3(evnt.Position.X, 0, evnt.Position.Y), genzo.BallFlyTime, 0);
        }
        catch (Exception e)
        {
            // A failed throw is logged here and does not reach the code that dispatched the event.
            Log.Error(e.Message);
            ConsoleLine("<color=red>" + e.Message + "</color>");
        }
    }

    // ---- coins and decals ----

    public override void OnEvent(IBarfCoinsEvent evnt, NetConnection? cn) => PlayerOf(ClientMatch(evnt.GameID), evnt.PlayerID)?.BarfCoins(evnt.Seed);

    public override void OnEvent(IConfirmDecalEvent evnt, NetConnection? cn) => PlayerOf(ClientMatch(evnt.GameID), evnt.PlayerID)?.SpawnDecal(evnt.DecalName);

    // ---- power-ups ----

    public override void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn)
    {
        var match = ClientMatch(evnt.GameID);
        // The achievement counts only pickups by this device's own signed-in player, while the
        // power-up below is applied whoever took it.
        if (match is not null && evnt.PlayerID == nm.PlayerIndex && Grid.SaveStateManager.IsSignedIn)
            GoogleAchievements.Increment(GoogleAchievements.ENERGIZED, 1);
        ApplyPowerUp(match, evnt);
    }
}
