/*
 * Turns a client's requests into network events: each override creates one from the client
 * session's events, fills it and raises it there. Nothing is decided here, so HasAuthority stays
 * false, and the server-to-player methods keep their empty base versions. Match and player ids are
 * narrowed to ushort, so they must lie within 0..65535 to arrive unchanged.
 */
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Managers.Roles;

/// <summary>A client of the match server: shows its one match and asks the server for what only the server decides.</summary>
public sealed class ClientRole(NetworkSessionSystem sessions) : NetworkRole
{
    public override string Name => "client";
    public override bool HasAuthority => false;
    /// <summary>
    /// Follows the client session, so it turns false as soon as that session stops running.
    /// </summary>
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
        // Set on every steal request sent from here; this method compares no distance itself.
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

    /// <summary>
    /// Takes a bare id instead of a match, so it needs no match object to be called.
    /// </summary>
    public override void RaiseClientReady(int gameID)
    {
        var e = Events.Create<IClientReady>();
        e.GameID = (ushort)gameID;
        Events.Raise(e);
    }
}
