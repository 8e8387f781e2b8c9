using Kestra.Game.Managers;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>
    /// The network map every peer of a match loads. It holds no pitch: the server makes one per match and each
    /// client makes its own once the map has loaded.
    /// </summary>
    static void BuildNetworkMap(World world)
    {
        BuildSkyline(world);
        world.CreateObject("NetConsole").AddComponent<K_ClientNetConsole>();
        BuildNetworkMapContent(world);
    }

    static partial void BuildNetworkMapContent(World world);
}
