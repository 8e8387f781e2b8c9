using Kestra.Net;

namespace Kestra.Game;

/// <summary>
/// What differs by what this world is in a match: the offline device, the match server or a client of one.
/// Each world keeps one of each; <see cref="K_NetworkManager.Role"/> picks the one that applies, and the role
/// tests and every network seam of the game forward to it. By default nothing crosses the network: the offline
/// device applies everything where it happens, and each online side sends only what it is entitled to send.
/// </summary>
public abstract class NetworkRole
{
    public abstract string Name { get; }

    /// <summary>Rules run here (pick-ups, goals, saves, spawns, hits).</summary>
    public abstract bool HasAuthority { get; }

    /// <summary>Things are shown and heard here.</summary>
    public abstract bool IsPresenting { get; }

    /// <summary>A server that presents nothing: presentation components switch themselves off.</summary>
    public virtual bool IsDedicatedServer => false;

    /// <summary>Whether this peer owns a networked object; offline the device owns everything.</summary>
    public virtual bool Owns(K_EntitySerializer? serializer) => serializer is { IsOwner: true };

    // ---- a client's requests to the server ----

    public virtual void RaiseShootBall(K_GameManager.GameInstance match, int playerID, float angle, float percent) { }
    public virtual void RaiseStealBall(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseAttackHit(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseDecal(K_GameManager.GameInstance match, int playerID, string decalName) { }
    public virtual void RaiseClientReady(int gameID) { }

    // ---- the server's word to the two players of a match ----

    public virtual void RaiseTakeBall(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID) { }
    public virtual void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination) { }
    public virtual void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target) { }
    public virtual void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID) { }
    public virtual void ReportXPGain(K_GameManager.GameInstance match) { }

    /// <summary>Server: attaches a networked object of a match (ball, keeper, pitch objects); elsewhere nothing.</summary>
    public virtual void AttachForMatch(SceneObject obj, NetworkTemplateId templateId, K_GameManager.GameInstance match) { }

    public override string ToString() => Name;
}

/// <summary>The device plays the whole match itself: it owns every object and decides and shows everything.</summary>
public sealed class OfflineRole : NetworkRole
{
    public override string Name => "offline";
    public override bool HasAuthority => true;
    public override bool IsPresenting => true;
    public override bool Owns(K_EntitySerializer? serializer) => true;
}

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
        e.DropOffset = match.BallDropOffset;
        match.RaiseToPlayers(e);
    }

    public override void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID)
    {
        var e = Events.Create<IBarfCoinsEvent>();
        e.GameID = (ushort)match.GameId;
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
        e.Position = new Vector2(target.X, target.Z);
        e.GameID = (ushort)match.GameId;
        match.RaiseToPlayers(e);
    }

    public override void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID)
    {
        sessions.Console.Write("Confirming goal for " + goalPlayerID + " True");
        var e = Events.Create<IConfirmGoalEvent>();
        e.GoalSuccess = true;
        e.GameID = (ushort)match.GameId;
        e.GoalPlayerID = (ushort)goalPlayerID;
        match.RaiseToPlayers(e);
    }

    public override void ReportXPGain(K_GameManager.GameInstance match)
    {
        var e = Events.Create<IReportXPGain>();
        e.P1XP = match.P1XP;
        e.P2XP = match.P2XP;
        match.RaiseToPlayers(e);
    }

    public override void AttachForMatch(SceneObject obj, NetworkTemplateId templateId, K_GameManager.GameInstance match)
    {
        var entity = NetworkObjects.Attach(obj, templateId, match);
        if (entity?.State is { } state) SetGameId(state, match.GameId);
    }

    /// <summary>The match id that ties the object to its match on every peer.</summary>
    static void SetGameId(NetState state, int gameId)
    {
        switch (state)
        {
            case IBallState ball: ball.GameID = (ushort)gameId; break;
            case IGenzoState genzo: genzo.GameID = (ushort)gameId; break;
            case IPowerUpState powerUp: powerUp.GameID = gameId; break;
        }
    }
}

/// <summary>A client of the match server: shows its one match and asks the server for what only the server decides.</summary>
public sealed class ClientRole(NetworkSessionSystem sessions) : NetworkRole
{
    public override string Name => "client";
    public override bool HasAuthority => false;
    public override bool IsPresenting => sessions.Client.IsRunning;

    NetEvents Events => sessions.ClientEvents;

    public override void RaiseShootBall(K_GameManager.GameInstance match, int playerID, float angle, float percent)
    {
        var e = Events.Create<IShootBallEvent>();
        e.Angle = angle;
        e.Percent = percent;
        e.PlayerID = (ushort)playerID;
        e.GameID = (ushort)match.GameId;
        Events.Raise(e);
    }

    public override void RaiseStealBall(K_GameManager.GameInstance match, int playerID)
    {
        var e = Events.Create<IStealBallEvent>();
        e.GameID = (ushort)match.GameId;
        e.PlayerID = (ushort)playerID;
        e.IgnoreDistance = true;
        Events.Raise(e);
    }

    public override void RaiseAttackHit(K_GameManager.GameInstance match, int playerID)
    {
        var e = Events.Create<IAttackHitEvent>();
        e.GameID = (ushort)match.GameId;
        e.PlayerID = (ushort)playerID;
        Events.Raise(e);
    }

    public override void RaiseDecal(K_GameManager.GameInstance match, int playerID, string decalName)
    {
        var e = Events.Create<IDecalEvent>();
        e.DecalName = decalName;
        e.GameID = (ushort)match.GameId;
        e.PlayerID = (ushort)playerID;
        Events.Raise(e);
    }

    public override void RaiseClientReady(int gameID)
    {
        var e = Events.Create<IClientReady>();
        e.GameID = (ushort)gameID;
        Events.Raise(e);
    }
}
