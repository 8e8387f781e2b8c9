using Kestra.Game.Managers;

namespace Kestra.Game.Scenery;

/// <summary>Marks an object that exists only for the players: a match server removes it at once.</summary>
public sealed class K_ServerKiller : Component
{
    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) Destroy(SceneObject);
    }
}
