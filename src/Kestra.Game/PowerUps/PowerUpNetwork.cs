using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>Where power-ups meet the network: the server's placement and its pick-up announcement.</summary>
internal static class PowerUpNetwork
{
    /// <summary>Server: the power-up is attached for its match's two connections and tied to its match id.</summary>
    public static void Attach(SceneObject made, K_GameManager.GameInstance? match)
    {
        if (match is null) { Log.Error($"The power-up '{made.Name}' has no match to belong to."); return; }
        if (!NetworkObjects.TemplateIdOf(made, out var id)) { Log.Error($"'{made.Name}' is a power-up without a network template id."); return; }
        match.Network.Role.AttachForMatch(made, id, match);
    }

    /// <summary>Server: its own match hears the pick-up first (through its own handler), then both players are told.</summary>
    public static void RaisePickedUp(K_PowerUp powerUp, K_PlayerController player, K_GameManager.GameInstance? match)
    {
        if (match is null) return;
        var nm = match.Network;
        var e = nm.Sessions.ServerEvents.Create<IPowerUpPickedUp>();
        e.GameID = (ushort)match.GameId;
        e.PlayerID = (ushort)player.PlayerID;
        e.PowerupText = powerUp.HighlightMessage;
        if (nm.NetworkCallbacks is { } callbacks) callbacks.OnEvent(e, null);
        else Log.Error("The server has no network listener to hear its own power-up pick-up.");
        match.RaiseToPlayers(e);
    }
}
