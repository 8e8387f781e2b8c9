using Kestra.Net;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Network;

namespace Kestra.Game.Callbacks;

/// <summary>The keeper's attacks as the server announces them: rocket hits, cutouts falling, and each attack starting.</summary>
public sealed partial class K_ClientCallbacks
{
    /// <summary>The attack scheduler of the current match, when the event is about it.</summary>
    K_GenzoAttacks? ClientAttacks(int gameID)
        => ClientMatch(gameID)?.Genzo is { } genzo && genzo.Exists() ? genzo.GenzoAttacks : null;

    // ---- hits ----

    public override void OnEvent(IRocketHitEvent evnt, NetConnection? cn)
    {
        if (ClientMatch(evnt.GameID) is not { } match) return;
        // The owner's device takes the hit; its reaction and stamina reach the other peer.
        if (PlayerOf(match, evnt.PlayerID) is { IsOwner: true } player) player.AttackHit(DamageType.Rocket);
        ClientAttacks(evnt.GameID)?.ExplodeRocketByID(evnt.RocketID, evnt.PlayerID);
    }

    // ---- cutouts ----

    public override void OnEvent(ICutoutDestroyed evnt, NetConnection? cn)
    {
        if (ClientBoard(evnt.GameID, evnt.CutoutID, out var match) is not { } board) return;
        board.HandleHit();
        match.Ball?.ResetClientBallWeight();
        match.Genzo!.ProcessGoalFailed();
    }

    // Only the board falls: whoever holds the ball keeps it.
    public override void OnEvent(ICutoutKnockedDown evnt, NetConnection? cn) => ClientBoard(evnt.GameID, evnt.CutoutID, out _)?.HandleHit();

    /// <summary>The cutout of the current match with this id, when the event is about that match.</summary>
    K_Cutout? ClientBoard(int gameID, int cutoutID, out K_GameManager.GameInstance match)
    {
        match = null!;
        if (ClientMatch(gameID) is not { } found || !found.Genzo.Exists() || found.Genzo.GenzoAttacks is not { } attacks) return null;
        match = found;
        foreach (var c in attacks.Cutouts)
            if (c.Exists() && c.ID == cutoutID) return c;
        return null;
    }

    // ---- the attacks the server announces ----

    public override void OnEvent(IGenzoMug evnt, NetConnection? cn) => ClientAttacks(evnt.GameID)?.ShowGenzoMug();

    public override void OnEvent(ILightningBoltsEvent evnt, NetConnection? cn) => ClientAttacks(evnt.GameID)?.StartLightningStrikes(evnt.Seed);

    public override void OnEvent(IFireWallEvent evnt, NetConnection? cn) => ClientAttacks(evnt.GameID)?.StartFirewall(evnt.IsLeft, evnt.Seed);

    public override void OnEvent(ILandminesEvent evnt, NetConnection? cn) => ClientAttacks(evnt.GameID)?.PlantLandmines(evnt.Seed);

    public override void OnEvent(IShockwaveEvent evnt, NetConnection? cn) => ClientAttacks(evnt.GameID)?.ShootShockwave(evnt.TargetPlayerID, evnt.GunID);

    public override void OnEvent(IRocketEvent evnt, NetConnection? cn)
    {
        if (ClientAttacks(evnt.GameID) is not { } attacks) return;
        attacks.ActivateRocketByID(evnt.RocketID, PlayerOf(ClientMatch(evnt.GameID), evnt.TargetPlayerID));
    }
}
