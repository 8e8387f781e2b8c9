using Kestra.Net;
using Kestra.Game.GameServices;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Callbacks;

/// <summary>The power-up side: the server's word that a player took a power-up.</summary>
public sealed partial class K_NetworkManagerCallbacks
{
    public override void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn)
    {
        K_GameManager.GameInstance? match;
        if (OnServer)
        {
            // Only the server's own pick-up runs here; a client never decides one.
            if (cn is not null) { NetworkChecks.Offence(cn, "a power-up pick-up reported by a client"); return; }
            match = gm.GetInstanceById(evnt.GameID);
        }
        else
        {
            match = ClientMatch(evnt.GameID);
            if (match is not null && evnt.PlayerID == nm.PlayerIndex && Grid.SaveStateManager.IsSignedIn)
                GoogleAchievements.Increment(GoogleAchievements.ENERGIZED, 1);
        }
        Log.Info("Got the powerup event on the client.");
        if (match is null || evnt.PlayerID > 1) return;
        var data = new EventData((int)evnt.PlayerID);
        data.SetString(evnt.PowerupText ?? "");
        match.EventManager.SendEvent(GameEvent.PowerUpPickup, data);
    }
}
