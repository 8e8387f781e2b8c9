/*
 * Ties the ball and keeper a match spawns to networking: offline their networking is switched off,
 * while on the server a template id is chosen by component type and the role attaches the object
 * for this match.
 */
using Kestra.Game.Ball;
using Kestra.Game.Genzo;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    public sealed partial class GameInstance
    {
        partial void SwitchOffNetworking(Component? networked)
        {
            if (networked.Exists()) NetworkObjects.SwitchOff(networked.SceneObject);
        }

        /// <summary>The server's ball and keeper of this match: attached for its two connections and tied to its id.</summary>
        partial void AttachForMatch(Component? networked)
        {
            // A failed spawn arrives here as null and is passed over.
            if (!networked.Exists()) return;
            var id = networked switch
            {
                K_BallRigidbody => NetworkTemplateId.Ball_Rigidbody,
                K_Genzo => NetworkTemplateId.Genzo,
                _ => (NetworkTemplateId?)null,
            };
            if (id is null) { Log.Error($"'{networked.Name}' is no networked object of a match."); return; }
            Grid.NetworkManager.Role.AttachForMatch(networked.SceneObject, id.Value, this);
        }
    }
}
