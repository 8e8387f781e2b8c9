/*
 * Connects pitch building to the network role: objects placed by the server are attached to the
 * match found by GameID.
 */
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers;

public partial class K_PlayingField
{
    /// <summary>A networked object of the pitch: the server attaches it for its match's two connections.</summary>
    partial void AttachForMatch(SceneObject made)
    {
        var gm = Grid.GameManager;
        // Either failed lookup only logs and returns, leaving the object placed on the pitch but
        // unattached.
        if (gm.GetInstanceById(GameID) is not { } match) { Log.Error($"Pitch objects of match {GameID} have no match to belong to."); return; }
        if (!NetworkObjects.TemplateIdOf(made, out var id)) { Log.Error($"'{made.Name}' is a server object without a network template id."); return; }
        Grid.NetworkManager.Role.AttachForMatch(made, id, match);
    }

    partial void SwitchOffNetworking(SceneObject made) => NetworkObjects.SwitchOff(made);

    /// <summary>
    /// Called last, after LevelLoadingComplete, on a running online client.
    /// </summary>
    partial void RaiseClientReady() => Grid.NetworkManager.Role.RaiseClientReady(GameID);
}
