namespace Kestra.Game;

public static partial class GameContent
{
    /// <summary>The arena backdrops; the server draws each match's from their number.</summary>
    static K_Skyline.SkyLine[] Skylines() =>
    [
        new() { Back = "Sky_Dusk_Back", Front = "Sky_Dusk_Front", DefaultLUT = "LUT_Dusk" },
        new() { Back = "Sky_Noon_Back", Front = "Sky_Noon_Front", DefaultLUT = "LUT_Noon" },
        new() { Back = "Sky_Night_Back", Front = "Sky_Night_Front", DefaultLUT = "LUT_Night" },
    ];

    /// <summary>
    /// The network map every peer of a match loads. It holds no pitch: the server makes one per match and each
    /// client makes its own once the map has loaded.
    /// </summary>
    static void BuildNetworkMap(World world)
    {
        var sky = world.CreateObject("Skyline");
        sky.Tag = "Skyline";
        sky.AddComponent<K_Skyline>().SkyLines = Skylines();
        world.CreateObject("NetConsole").AddComponent<K_ClientNetConsole>();
        BuildNetworkMapContent(world);
    }

    static partial void BuildNetworkMapContent(World world);
}
