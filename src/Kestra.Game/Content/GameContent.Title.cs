namespace Kestra.Game;

public static partial class GameContent
{
    public const string SingleMatchButtonName = "SingleMatchButton";
    public const string TitleCanvasName = "TitleCanvas";
    public const string MainMenuName = "MainMenu";
    public const string SettingsPanelName = "SettingsPanel";

    /// <summary>
    /// The title menu: the main menu with the match launchers and the buttons to every other screen, and the
    /// settings panel it opens.
    /// </summary>
    static partial void BuildTitleContent(World world)
    {
        var canvas = MenuWidgets.Canvas(world, TitleCanvasName);
        var main = MenuWidgets.Panel(canvas, MainMenuName);
        var logoObject = MenuWidgets.Child(main, "Logo", new Vector2(0.5f, 0.85f), new Vector2(640, 220));
        var logoImage = logoObject.AddComponent<Image>();
        logoImage.Sprite = "logo_en";
        logoObject.AddComponent<logo>().Logo = logoImage;

        var single = MenuWidgets.Button(main, SingleMatchButtonName, "Single Match", new Vector2(0.5f, 0.62f), new Vector2(520, 140), key: "SingleMatch");
        var find = single.AddComponent<K_FindGameButton>();
        find.OfflineGame = true;
        find.MatchType = MatchType.SingleMatch;

        var online = MenuWidgets.Button(main, "OnlineMatchButton", "Online Match", new Vector2(0.5f, 0.47f), new Vector2(520, 140), key: "OnlineMatch");
        var findOnline = online.AddComponent<K_FindGameButton>();
        findOnline.OfflineGame = false;
        findOnline.MatchType = MatchType.SingleMatch;

        LevelButton(main, "CampaignButton", "Campaign", new Vector2(0.2f, 0.62f), LevelIndex.CampaignBrowser);
        BuildChallengesButton(canvas, main, new Vector2(0.2f, 0.47f));
        LevelButton(main, "TrainingButton", "Training", new Vector2(0.2f, 0.32f), LevelIndex.Training);

        MenuWidgets.Button(main, "ShopButton", "Shop", new Vector2(0.8f, 0.62f), key: "Shop").AddComponent<K_ShopButton>();
        var status = MenuWidgets.Button(main, "StatusButton", "Status", new Vector2(0.8f, 0.47f), key: "Status");
        var arrow = MenuWidgets.Child(status.SceneObject, "PointsArrow", new Vector2(1f, 1f), new Vector2(60, 60));
        arrow.AddComponent<Image>().Sprite = "PointsArrow";
        status.AddComponent<K_StatusButton>().PointsArrow = arrow;
        LevelButton(main, "CustomizeButton", "Customize", new Vector2(0.8f, 0.32f), LevelIndex.Status);

        var wheel = MenuWidgets.Button(main, "WheelButton", "Prize Wheel", new Vector2(0.5f, 0.32f), new Vector2(520, 110), key: "PrizeWheel");
        wheel.Clicked += () => MenuScenes.NotBuiltYet("The prize wheel");

        var settingsButton = MenuWidgets.Button(main, "SettingsButton", "Settings", new Vector2(0.9f, 0.1f), new Vector2(300, 100), key: "Settings");
        var settings = MenuWidgets.Panel(canvas, SettingsPanelName, shown: false);
        MenuWidgets.Localize(MenuWidgets.Label(settings, "Title", "Settings", new Vector2(0.5f, 0.9f), new Vector2(800, 120), 64), "Settings");
        MenuWidgets.Opens(settingsButton, settings, main);
        BuildSettingsContent(world, settings);
    }

    /// <summary>A button to a scene; its caption's key is its caption without spaces.</summary>
    static void LevelButton(SceneObject parent, string name, string caption, Vector2 anchor, LevelIndex scene)
        => MenuWidgets.Button(parent, name, caption, anchor, key: caption.Replace(" ", "")).AddComponent<K_LevelLoadButton>().LevelToLoad = scene;

    /// <summary>The settings panel's widgets.</summary>
    static partial void BuildSettingsContent(World world, SceneObject panel);
}
