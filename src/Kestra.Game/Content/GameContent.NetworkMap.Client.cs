using Kestra.Game.Managers;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>
    /// What a client of the match server shows over the network map: the match controls and the clock, as in the
    /// offline match scene. The server shows nothing.
    /// </summary>
    static partial void BuildNetworkMapContent(World world)
    {
        if (Grid.NetworkManager.IsServer) return;
        BuildMatchHud(world);
        BuildMatchExtras(world);
        BuildMatchScreen(world);
    }
}
