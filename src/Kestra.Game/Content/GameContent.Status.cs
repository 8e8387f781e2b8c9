namespace Kestra.Game;

public static partial class GameContent
{
    public const string StatusScene = "status";
    public const string StatusCanvasName = "StatusCanvas";

    static void RegisterMenuScenes(World world)
    {
        world.Scenes.Add((int)LevelIndex.Status, StatusScene, BuildStatus);
    }

    /// <summary>The status scene: the player's level and stats; its back button returns to the title.</summary>
    static void BuildStatus(World world)
    {
        var canvas = MenuWidgets.Canvas(world, StatusCanvasName);
        var screen = MenuWidgets.Panel(canvas, "StatusScreen");
        MenuWidgets.Localize(MenuWidgets.Label(screen, "Title", "Status", new Vector2(0.5f, 0.9f), new Vector2(800, 120), 64), "Status");
        var back = MenuWidgets.Button(screen, MenuWidgets.BackButtonName, "Back", new Vector2(0.1f, 0.9f), new Vector2(260, 100), key: "Back");
        back.Clicked += () => Grid.GameManager.QuitGame();
        BuildStatusContent(world, screen);
        BuildCustomizationPanel(canvas, screen);
    }

    static partial void BuildStatusContent(World world, SceneObject screen);
}
