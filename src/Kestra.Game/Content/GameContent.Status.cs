/*
 * Registers the status scene and builds it: a dressed player model in the world, and a canvas over
 * it with the level, the stat buttons and the unspent points. BuildStatus makes the model first,
 * because the drag area needs its transform and the level label is handed to a component on it.
 * BuildStatsModel puts the body, hair, animator and stat components together and returns the root
 * that carries them. The customisation panel is added last, on the finished canvas and screen.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string StatusScene = "status";
    public const string StatusCanvasName = "StatusCanvas";
    public const string StatsPlayerName = "StatsPlayer";
    public const string UnspentPointsName = "UnspentPoints";

    /// <summary>The stat buttons of the status screen, by the stat each raises.</summary>
    public static string StatButtonName(PlayerStats stat) => stat + "Button";

    /// <summary>
    /// Also passes the world on to RegisterDevelopmentScenes, so one call registers both sets of
    /// scenes.
    /// </summary>
    static void RegisterMenuScenes(World world)
    {
        world.Scenes.Add((int)LevelIndex.Status, StatusScene, BuildStatus);
        RegisterDevelopmentScenes(world);
    }

    /// <summary>
    /// The status scene: the dressed model (turned by dragging), its level, the four stats with their buttons and
    /// the points left to spend; its back button returns to the title.
    /// </summary>
    static void BuildStatus(World world)
    {
        var model = BuildStatsModel(world);

        var canvas = MenuWidgets.Canvas(world, StatusCanvasName);
        var screen = MenuWidgets.Panel(canvas, "StatusScreen");
        var drag = MenuWidgets.Child(screen, "ModelDragArea", new Vector2(0.3f, 0.45f), new Vector2(700, 800));
        // An alpha of 0 makes the image invisible, yet it is still there to receive the drag over
        // the model. Removing it as useless would leave the area with nothing to touch.
        drag.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        drag.AddComponent<K_StatusPlayerRotate>().StatPlayer = model.Transform;

        MenuWidgets.Localize(MenuWidgets.Label(screen, "Title", "Status", new Vector2(0.5f, 0.9f), new Vector2(800, 120), 64), "Status");
        var back = MenuWidgets.Button(screen, MenuWidgets.BackButtonName, "Back", new Vector2(0.1f, 0.9f), new Vector2(260, 100), key: "Back");
        MenuWidgets.LeavesByBack(screen, back);
        back.Clicked += () => Grid.GameManager.QuitGame();

        // One label speaks either language: its text comes from the loaded table.
        var level = MenuWidgets.Label(screen, "LevelText", "", new Vector2(0.3f, 0.1f), new Vector2(500, 80), 44);
        // Relies on BuildStatsModel having put K_StatsPlayer on the root itself and not on a
        // child. The label is assigned here because the canvas did not exist when the model was
        // built.
        var stats = model.GetComponent<K_StatsPlayer>()!;
        stats.LevelText = level;

        // Each stat takes one row, 0.13 below the last: Strength at 0.72, Speed at 0.59, Precision
        // at 0.46 and Stamina at 0.33. A fifth row would land at 0.20, close above the points
        // label at 0.14.
        float y = 0.72f;
        foreach (var stat in new[] { PlayerStats.Strength, PlayerStats.Speed, PlayerStats.Precision, PlayerStats.Stamina })
        {
            // The enum member's name is the caption, the localisation key and part of the object
            // names, so renaming a PlayerStats member also changes the key that is looked up.
            MenuWidgets.Localize(MenuWidgets.Label(screen, stat + "Title", stat.ToString(), new Vector2(0.62f, y), new Vector2(360, 90), 40, TextAlignment.MiddleRight), stat.ToString());
            var button = MenuWidgets.Button(screen, StatButtonName(stat), "0", new Vector2(0.8f, y), new Vector2(240, 90));
            var increment = button.AddComponent<K_IncrementStatButton>();
            increment.IncrementStats = stat;
            increment.Label = MenuWidgets.CaptionOf(button);
            y -= 0.13f;
        }

        var points = MenuWidgets.Label(screen, UnspentPointsName, "", new Vector2(0.7f, 0.14f), new Vector2(900, 120), 34);
        points.AddComponent<K_UnspentPointsLabel>();
        BuildCustomizationPanel(canvas, screen);
    }

    /// <summary>The footballer standing on the status screen; the customisation slots dress it as they start.</summary>
    static SceneObject BuildStatsModel(World world)
    {
        var root = world.CreateObject(StatsPlayerName);
        root.Transform.Position = new Vector3(-1.2f, 0, 4);
        var body = Child(root, "Model");
        var (textures, bones, _, head) = DressedBody(body);
        // Hair hangs from the head, so it moves with it. Its renderer and filter are added without
        // a mesh.
        var hair = Child(head, "Hair", new Vector3(0, 0.12f, 0));
        hair.AddComponent<MeshRenderer>();
        hair.AddComponent<MeshFilter>();

        var animator = root.AddComponent<Animator>();
        animator.Controller = MenuAnimators.DressingBooth;
        // The references form a chain: the booth needs the animator, and the stats component needs
        // the booth, so they are created in that order.
        var booth = root.AddComponent<K_PlayerDressingBooth>();
        booth.Animator = animator;
        var stats = root.AddComponent<K_StatsPlayer>();
        stats.TextureManager = textures;
        stats.Hair = hair.Transform;
        stats.DeformationSystem = bones.Transform;
        stats.DressingBooth = booth;
        return root;
    }
}
