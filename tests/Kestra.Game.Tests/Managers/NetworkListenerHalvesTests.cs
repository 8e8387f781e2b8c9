/*
 * Boots the whole game once as a server and once as a client, and checks that the network manager
 * carries just the callbacks component of its own side.
 */
using Kestra.Engine;
using Kestra.Game.Callbacks;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Managers;

public class NetworkListenerHalvesTests
{
    [Theory]
    [InlineData(true, typeof(K_ServerCallbacks))]
    [InlineData(false, typeof(K_ClientCallbacks))]
    public void The_network_manager_gets_the_half_of_the_listener_for_its_side_and_only_that(bool server, Type half)
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        // Registered before Boot, since the manager takes its role when it is made. Port 0 lets
        // the system pick a free one.
        if (server) world.Services.Register(new NetworkLaunch { IsServer = true, ServerPort = 0 });
        world.Boot((int)LevelIndex.Bootstrap);
        using var _ = world.Enter();
        var listeners = Grid.NetworkManager.GetComponents<K_NetworkManagerCallbacks>();
        Assert.Equal([half], listeners.Select(l => l.GetType()));
        Assert.Same(listeners[0], Grid.NetworkManager.NetworkCallbacks);
        Grid.NetworkManager.Shutdown();
    }
}
