namespace Kestra.Game;

/// <summary>
/// Where power-ups meet the network: the server's pick-up announcement and the networked removal, and a
/// client's wait for its power-up's match. The entity and event wiring comes with the online match.
/// </summary>
internal static class PowerUpNetwork
{
    /// <summary>The server's own match hears the pick-up first, then both players are told.</summary>
    public static void RaisePickedUp(K_PowerUp powerUp, K_PlayerController player, K_GameManager.GameInstance? match)
    {
        if (match is null) return;
        var data = new EventData(player.PlayerID);
        data.SetString(powerUp.HighlightMessage);
        match.EventManager.SendEvent(GameEvent.PowerUpPickup, data);
        Log.Warning("PowerUpPickedUp is not sent to the players yet: the online match wiring is not built.");
    }

    /// <summary>A client shows its power-up once the replicated state names its match.</summary>
    public static void AwaitMatch(K_PowerUp powerUp) =>
        Log.Warning("A networked power-up waits for its match, but the power-up serializer is not built yet.");

    /// <summary>Removes a networked power-up through the network; false when it is not attached.</summary>
    public static bool Destroy(SceneObject root) => false;
}
