/*
 * Sends the server's decisions to a match's players. Most overrides create an event from the
 * server session, copy values out of the match and hand it to the match's RaiseToPlayers, so only
 * that match is addressed. An attack hit goes through the server's own handler instead, and
 * attaching an object stamps its replicated state with the match id. Values are read at the moment
 * of the call, so the match must be up to date before a method here is called.
 */
using Kestra.Net;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;

namespace Kestra.Game.Managers.Roles;

/// <summary>The match server: decides every match it hosts and tells each match's two players, and shows nothing.</summary>
public sealed class ServerRole(NetworkSessionSystem sessions) : NetworkRole
{
    public override string Name => "server";
    public override bool HasAuthority => true;
    public override bool IsPresenting => false;
    public override bool IsDedicatedServer => true;

    /// <summary>A hit the server dealt itself (a rocket) goes to its own handler, which confirms the drop to both players.</summary>
    public override void RaiseAttackHit(K_GameManager.GameInstance match, int playerID) => AttackAnnouncements.AttackHit(match, playerID);

    NetEvents Events => sessions.ServerEvents;

    public override void RaiseTakeBall(K_GameManager.GameInstance match, int playerID)
    {
        var e = Events.Create<ITakeBallEvent>();
        e.GameID = (ushort)match.GameId;
        e.PlayerID = (ushort)playerID;
        // Taken from the match, not from a parameter: the offset must be set before this call.
        e.DropOffset = match.BallDropOffset;
        match.RaiseToPlayers(e);
    }

    public override void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID)
    {
        var e = Events.Create<IBarfCoinsEvent>();
        e.GameID = (ushort)match.GameId;
        // The event carries the seed and no coin positions.
        e.Seed = seed;
        e.PlayerID = (ushort)playerID;
        match.RaiseToPlayers(e);
    }

    public override void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination)
    {
        var e = Events.Create<ICalculateGoalEvent>();
        e.IsGoal = isGoal;
        e.GameID = (ushort)match.GameId;
        e.PositionOffset = offset;
        e.PlayerID = (ushort)playerID;
        e.BallDestination = destination;
        match.RaiseToPlayers(e);
    }

    public override void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target)
    {
        var e = Events.Create<IGenzoShootBall>();
        // Flattens the target to the ground plane: (3, 1, 20) is sent as (3, 20), and the height
        // is dropped.
        e.Position = new Vector2(target.X, target.Z);
        e.GameID = (ushort)match.GameId;
        match.RaiseToPlayers(e);
    }

    public override void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID)
    {
        sessions.Console.Write("Confirming goal for " + goalPlayerID + " True");
        var e = Events.Create<IConfirmGoalEvent>();
        // Always true here: this method is called only to confirm a goal and has no way to report
        // a refused one.
        e.GoalSuccess = true;
        e.GameID = (ushort)match.GameId;
        e.GoalPlayerID = (ushort)goalPlayerID;
        match.RaiseToPlayers(e);
    }

    public override void ReportXPGain(K_GameManager.GameInstance match)
    {
        // Carries both players' XP and, unlike the other events here, sets no game id.
        var e = Events.Create<IReportXPGain>();
        e.P1XP = match.P1XP;
        e.P2XP = match.P2XP;
        match.RaiseToPlayers(e);
    }

    public override void AttachForMatch(SceneObject obj, NetworkTemplateId templateId, K_GameManager.GameInstance match)
    {
        var entity = NetworkObjects.Attach(obj, templateId, match);
        // The state exists only once the object is attached, so the id is set second; without an
        // entity or a state nothing is stamped.
        if (entity?.State is { } state) SetGameId(state, match.GameId);
    }

    /// <summary>The match id that ties the object to its match on every peer.</summary>
    static void SetGameId(NetState state, int gameId)
    {
        // Ball and keeper states hold the id as ushort, power-up states as a full int; the three
        // agree for ids up to 65535. Other state types are left untouched, so a new networked type
        // that needs its match id needs a case here.
        switch (state)
        {
            case IBallState ball: ball.GameID = (ushort)gameId; break;
            case IGenzoState genzo: genzo.GameID = (ushort)gameId; break;
            case IPowerUpState powerUp: powerUp.GameID = gameId; break;
        }
    }
}
