/*
 * Registers two scenes for development builds and builds what is in them: one with debug and test
 * widgets, one that resets the device's preferences. RegisterDevelopmentScenes hands the two build
 * methods to the world's scene list, and each fills the world it is given. Both get their way back
 * to the title screen from DebugBack.
 */
using Kestra.Game.Development;
using Kestra.Game.GUI;
using Kestra.Game.Menus;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string DebugWidgetsScene = "debug_widgets";
    public const string DebugResetScene = "debug_reset";
    /// <summary>
    /// These indexes are counted from the network map's, so they move with it; a new scene placed
    /// directly after the network map would collide with them.
    /// </summary>
    public const int DebugWidgetsSceneIndex = NetworkMapSceneIndex + 1;
    public const int DebugResetSceneIndex = NetworkMapSceneIndex + 2;

    /// <summary>The scenes that hold the debug and test widgets; only development builds have them.</summary>
    static void RegisterDevelopmentScenes(World world)
    {
        // In other builds the two indexes stay unregistered, so nothing there should try to load
        // them.
        if (!DevelopmentBuild.IsOn) return;
        world.Scenes.Add(DebugWidgetsSceneIndex, DebugWidgetsScene, BuildDebugWidgets);
        world.Scenes.Add(DebugResetSceneIndex, DebugResetScene, BuildDebugReset);
    }

    /// <summary>The widgets left from building the scenes: a collision logger, the bar recolouring, the tile tapper and the idle ones.</summary>
    static void BuildDebugWidgets(World world)
    {
        var canvas = MenuWidgets.Canvas(world, "DebugCanvas");
        MenuWidgets.Label(canvas, "Title", "Debug widgets", new Vector2(0.5f, 0.9f), new Vector2(900, 100), 56);
        MenuWidgets.Button(canvas, "PutButton", "Recolour bar", new Vector2(0.5f, 0.5f)).Clicked += canvas.AddComponent<Changebar>().Put;
        DebugBack(canvas);

        var shop = world.CreateObject("TestBuy");
        // Each of the four tiles gets one Item child, and the whole tree stands before Test_buy is
        // added to its root.
        for (int i = 0; i < 4; i++)
        {
            var tile = world.CreateObject("Tile" + i);
            tile.Transform.SetParent(shop.Transform, keepWorld: false);
            world.CreateObject("Item").Transform.SetParent(tile.Transform, keepWorld: false);
        }
        shop.AddComponent<Test_buy>();

        var ball = world.CreateObject("TriggerBall");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.22f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<BallTrigger>();
        // The floor stays at the origin with a top at y = 0.1, so the ball, released at 2 with
        // radius 0.22, has about 1.68 to fall before they touch.
        var floor = world.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.2f, 10);

        var idle = world.CreateObject("Leftovers");
        idle.AddComponent<PrintName>();
        idle.AddComponent<Test_Screen>();
        idle.AddComponent<K_Whatever>();
        idle.AddComponent<TestListener>();
    }

    /// <summary>A scene that puts the device back to a first start: no preferences, and Arabic.</summary>
    static void BuildDebugReset(World world)
    {
        var canvas = MenuWidgets.Canvas(world, "DebugCanvas");
        MenuWidgets.Label(canvas, "Title", "Preferences reset", new Vector2(0.5f, 0.9f), new Vector2(900, 100), 56);
        DebugBack(canvas);
        world.CreateObject("DeletePref").AddComponent<DeletePref>();
        world.CreateObject("ArabicTest").AddComponent<ArabicTest>();
    }

    /// <summary>
    /// No click handler is added here: K_LevelLoadButton on the button carries the scene to load.
    /// </summary>
    static void DebugBack(SceneObject canvas) =>
        MenuWidgets.Button(canvas, MenuWidgets.BackButtonName, "Back", new Vector2(0.1f, 0.9f), new Vector2(260, 100))
            .AddComponent<K_LevelLoadButton>().LevelToLoad = LevelIndex.Title;
}
