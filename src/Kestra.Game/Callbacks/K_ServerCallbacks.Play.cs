using Kestra.Net;
using Kestra.Game.Catalogue;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Player;

namespace Kestra.Game.Callbacks;

/// <summary>What a client asks of its match: shots, steals, hits, decals; and the server's own headers and pick-ups.</summary>
public sealed partial class K_ServerCallbacks
{
    // ---- shots ----

    public override void OnEvent(IShootBallEvent evnt, NetConnection? cn)
    {
        var match = NetworkChecks.SendersSlot(gm, cn, evnt.GameID, evnt.PlayerID, nameof(IShootBallEvent));
        if (match is null) return;
        // Only the ball's holder shoots. A shot that crossed the ball's loss on its way is honest, so it is
        // dropped uncounted (and never passed on, see the relay scope).
        if (cn is not null && !NetworkChecks.HoldsBall(match, evnt.PlayerID)) return;
        // The keeper decides at the flick, on the server, and tells both players.
        if (match.Genzo.Exists()) match.Genzo.CalculateShotData(evnt.PlayerID, evnt.Angle, evnt.Percent);
        ApplyShot(match, evnt);
    }

    public override void OnEvent(IHeadShotEvent evnt, NetConnection? cn)
    {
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
        var match = NetworkChecks.SendersSlot(gm, cn, evnt.GameID, evnt.PlayerID, nameof(IStealBallEvent));
        // The distance is always the server's to judge, whatever the request says: with the reach of the slide's
        // wave and the players' movement over the round trip allowed for.
        if (match is null || !match.AttemptToSwitchBall(evnt.PlayerID, ignoreDistance: false, NetworkChecks.StealTolerance)) return;
        match.Ball?.PickUp(evnt.PlayerID);
        var stolen = Events.Create<IBallStolenEvent>();
        stolen.GameID = (ushort)match.GameId;
        stolen.NewOwnerID = evnt.PlayerID;
        OnEvent(stolen, null);
        match.RaiseToPlayers(stolen);
    }

    // ---- hits ----

    public override void OnEvent(IAttackHitEvent evnt, NetConnection? cn)
    {
        // A client speaks only for its own player; the server's own hits (rockets) come without a connection.
        var match = NetworkChecks.SendersSlot(gm, cn, evnt.GameID, evnt.PlayerID, nameof(IAttackHitEvent));
        if (PlayerOf(match, evnt.PlayerID) is not { HasBall: true, MidStagger: false }) return;
        var confirm = Events.Create<IConfirmHitEvent>();
        confirm.GameID = evnt.GameID;
        confirm.PlayerID = evnt.PlayerID;
        OnEvent(confirm, null);
        match!.RaiseToPlayers(confirm);
    }

    // ---- decals ----

    public override void OnEvent(IDecalEvent evnt, NetConnection? cn)
    {
        var match = NetworkChecks.SendersSlot(gm, cn, evnt.GameID, evnt.PlayerID, nameof(IDecalEvent));
        if (match is null) return;
        if (evnt.DecalName.Length > 0 && !PlayerResources.IsDecalName(evnt.DecalName))
        {
            if (cn is not null) NetworkChecks.Offence(cn, "a decal that is no item of the game");
            return;
        }
        var confirm = Events.Create<IConfirmDecalEvent>();
        confirm.DecalName = evnt.DecalName;
        confirm.GameID = evnt.GameID;
        confirm.PlayerID = evnt.PlayerID;
        match.RaiseToPlayers(confirm);
    }

    // ---- power-ups ----

    public override void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn)
    {
        // Only the server's own pick-up runs here; a client never decides one.
        if (cn is not null) { NetworkChecks.Offence(cn, "a power-up pick-up reported by a client"); return; }
        ApplyPowerUp(gm.GetInstanceById(evnt.GameID), evnt);
    }
}
