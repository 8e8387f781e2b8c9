using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Managers.Roles;

/// <summary>What the match server tells the two players of a match about its keeper's attacks.</summary>
public static class AttackAnnouncements
{
    static ushort Id(K_GameManager.GameInstance match) => (ushort)match.GameId;

    public static void GenzoMug(K_GameManager.GameInstance match)
    {
        var e = match.ServerEvents.Create<IGenzoMug>();
        e.GameID = Id(match);
        match.RaiseToPlayers(e);
    }

    public static void LightningBolts(K_GameManager.GameInstance match, int seed)
    {
        var e = match.ServerEvents.Create<ILightningBoltsEvent>();
        e.GameID = Id(match);
        e.Seed = seed;
        match.RaiseToPlayers(e);
    }

    public static void FireWall(K_GameManager.GameInstance match, bool isLeft, int seed)
    {
        var e = match.ServerEvents.Create<IFireWallEvent>();
        e.GameID = Id(match);
        e.IsLeft = isLeft;
        e.Seed = seed;
        match.RaiseToPlayers(e);
    }

    /// <summary>The server pops its own cutouts through its handler, then tells both players.</summary>
    public static void PopCutouts(K_GameManager.GameInstance match)
    {
        var e = match.ServerEvents.Create<IPopCutouts>();
        e.GameID = Id(match);
        match.ServerCallbacks?.OnEvent(e, null);
        match.RaiseToPlayers(e);
    }

    public static void Shockwave(K_GameManager.GameInstance match, int target, int gun)
    {
        var e = match.ServerEvents.Create<IShockwaveEvent>();
        e.GameID = Id(match);
        e.TargetPlayerID = (ushort)target;
        e.GunID = (ushort)gun;
        match.RaiseToPlayers(e);
    }

    public static void Landmines(K_GameManager.GameInstance match, int seed)
    {
        var e = match.ServerEvents.Create<ILandminesEvent>();
        e.GameID = Id(match);
        e.Seed = seed;
        match.RaiseToPlayers(e);
    }

    public static void Rocket(K_GameManager.GameInstance match, int target, int rocketID)
    {
        var e = match.ServerEvents.Create<IRocketEvent>();
        e.TargetPlayerID = (ushort)target;
        e.GameID = Id(match);
        e.RocketID = (ushort)rocketID;
        match.RaiseToPlayers(e);
    }

    /// <summary>A rocket the server flies hit a player: the player's device takes the hit, both explode the rocket.</summary>
    public static void RocketHit(K_GameManager.GameInstance match, int playerID, int rocketID)
    {
        var e = match.ServerEvents.Create<IRocketHitEvent>();
        e.GameID = Id(match);
        e.PlayerID = (ushort)playerID;
        e.RocketID = (ushort)rocketID;
        match.RaiseToPlayers(e);
    }

    /// <summary>A shot knocked a board down: both players see the keeper's save.</summary>
    public static void CutoutDestroyed(K_GameManager.GameInstance match, int cutoutID)
    {
        var e = match.ServerEvents.Create<ICutoutDestroyed>();
        e.CutoutID = (ushort)cutoutID;
        e.GameID = Id(match);
        match.RaiseToPlayers(e);
    }

    /// <summary>An attack knocked a board down: both players knock theirs down, and the ball stays where it is.</summary>
    public static void CutoutKnockedDown(K_GameManager.GameInstance match, int cutoutID)
    {
        var e = match.ServerEvents.Create<ICutoutKnockedDown>();
        e.CutoutID = (ushort)cutoutID;
        e.GameID = Id(match);
        match.RaiseToPlayers(e);
    }

    /// <summary>A hit the server itself dealt to a player holding the ball: its own handler confirms it to both players.</summary>
    public static void AttackHit(K_GameManager.GameInstance match, int playerID)
    {
        var e = match.ServerEvents.Create<IAttackHitEvent>();
        e.GameID = Id(match);
        e.PlayerID = (ushort)playerID;
        match.ServerCallbacks?.OnEvent(e, null);
    }
}
