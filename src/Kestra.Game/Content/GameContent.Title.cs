/*
 * Builds the title screen: the main menu, with its match, level, shop, status, wheel, settings and
 * tutorial buttons, and the panels that open over it. BuildTitleContent creates the canvas and the
 * main panel, then passes them to the helper methods, which add their own widgets and connect
 * clicks to components. Most panels are children of the canvas and start hidden, so they can show
 * independently of the main menu. Some steps need earlier ones: the online button must have its
 * launcher component before the looking-for-game panel is built, and the settings panel must exist
 * before it is filled.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.CrossPromotion;
using Kestra.Game.GUI;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Settings;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Content;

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
        logoObject.AddComponent<TitleLogo>().Logo = logoImage;

        var single = MenuWidgets.Button(main, SingleMatchButtonName, "Single Match", new Vector2(0.5f, 0.62f), new Vector2(520, 140), key: "SingleMatch");
        // The two match buttons carry the same component and the same match type; only OfflineGame
        // tells them apart.
        var find = single.AddComponent<K_FindGameButton>();
        find.OfflineGame = true;
        find.MatchType = MatchType.SingleMatch;

        var online = MenuWidgets.Button(main, "OnlineMatchButton", "Online Match", new Vector2(0.5f, 0.47f), new Vector2(520, 140), key: "OnlineMatch");
        var findOnline = online.AddComponent<K_FindGameButton>();
        findOnline.OfflineGame = false;
        findOnline.MatchType = MatchType.SingleMatch;
        // Has to follow the lines that add K_FindGameButton to the online button, because the
        // method fetches that component from the button.
        BuildLookingForGame(canvas, online);

        // LevelButton makes the localisation key from the caption, so changing a caption here also
        // changes the key that is looked up.
        LevelButton(main, "CampaignButton", "Campaign", new Vector2(0.2f, 0.62f), LevelIndex.CampaignBrowser);
        BuildChallengesButton(canvas, main, new Vector2(0.2f, 0.47f));
        LevelButton(main, "TrainingButton", "Training", new Vector2(0.2f, 0.32f), LevelIndex.Training);

        MenuWidgets.Button(main, "ShopButton", "Shop", new Vector2(0.8f, 0.62f), key: "Shop").AddComponent<K_ShopButton>();
        var status = MenuWidgets.Button(main, "StatusButton", "Status", new Vector2(0.8f, 0.47f), key: "Status");
        // The arrow is a child of the status button, pinned to its upper right corner, so it moves
        // with the button. K_StatusButton gets the object itself and can show or hide it.
        var arrow = MenuWidgets.Child(status.SceneObject, "PointsArrow", new Vector2(1f, 1f), new Vector2(60, 60));
        arrow.AddComponent<Image>().Sprite = "PointsArrow";
        status.AddComponent<K_StatusButton>().PointsArrow = arrow;
        // Customising has no scene of its own: this loads the status scene, whose builder also
        // adds the customisation panel.
        LevelButton(main, "CustomizeButton", "Customize", new Vector2(0.8f, 0.32f), LevelIndex.Status);

        var wheel = MenuWidgets.Button(main, "WheelButton", "Prize Wheel", new Vector2(0.5f, 0.32f), new Vector2(520, 110), key: "PrizeWheel");
        BuildWheelPanel(canvas, main, wheel);

        var settingsButton = MenuWidgets.Button(main, "SettingsButton", "Settings", new Vector2(0.9f, 0.1f), new Vector2(300, 100), key: "Settings");
        // The panel is a sibling of the main menu and not a child, so it does not vanish when the
        // main menu is hidden.
        var settings = MenuWidgets.Panel(canvas, SettingsPanelName, shown: false);
        MenuWidgets.Localize(MenuWidgets.Label(settings, "Title", "Settings", new Vector2(0.5f, 0.9f), new Vector2(800, 120), 64), "Settings");
        MenuWidgets.Opens(settingsButton, settings, main);
        BuildSettingsContent(world, settings);
        BuildTutorial(canvas, main);
        BuildCrossPromotion(main);
    }

    public const string CrossPromoName = "CrossPromo";

    /// <summary>
    /// The cross-promotion panel at the foot of the main menu: a picture (or a looping video) of another game that
    /// opens its store page; with no list configured, or offline, the offline picture and its web page.
    /// </summary>
    static void BuildCrossPromotion(SceneObject main)
    {
        var panel = MenuWidgets.Child(main, CrossPromoName, new Vector2(0.5f, 0.1f), new Vector2(360, 140));
        var image = panel.AddComponent<Image>();
        // The video has the same size and centre as the picture, so it fills the whole panel when
        // it plays.
        var video = MenuWidgets.Child(panel, "PromoVideo", new Vector2(0.5f, 0.5f), new Vector2(360, 140)).AddComponent<VideoPlayer>();
        var manager = panel.AddComponent<CrossPromoManager>();
        manager.promoImage = image;
        manager.promoVideo = video;
        string list = GameSettings.Get("CrossPromo.ListLink");
        // Only the ending is cut: "games.json" becomes "games", while "games" stays as it is. The
        // comparison is exact about case, so "games.JSON" is also left whole. The setting must not
        // be null, since it is used without a check.
        manager.firebaseLink = list.EndsWith(".json", StringComparison.Ordinal) ? list[..^".json".Length] : list;
        manager.offlinePage = GameSettings.Get("CrossPromo.OfflinePage");
        // The button is on the panel itself, so the whole picture is the tap area, and the manager
        // decides at the click which page to open.
        panel.AddComponent<Button>().Clicked += manager.OpenGameURL;
    }

    public const string LookingForGamePanelName = "LookingForGamePanel";

    /// <summary>The panel up while an online game is looked for; the back key closes it.</summary>
    static void BuildLookingForGame(SceneObject canvas, Button online)
    {
        var panel = MenuWidgets.Panel(canvas, LookingForGamePanelName, shown: false);
        // There are two layers: the outer panel carries the animator and the components, and the
        // inner content holds what the player sees. Both start hidden, so activating the outer
        // panel alone does not show the content; MenuPanel is given the content for that.
        var content = MenuWidgets.Panel(panel, "Content", shown: false);
        content.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        var label = MenuWidgets.Localize(MenuWidgets.Label(content, "Label", "Looking for a game...", new Vector2(0.5f, 0.5f), new Vector2(1000, 120), 56), "LookingForGame");
        var animator = panel.AddComponent<Animator>();
        animator.Controller = MenuAnimators.HideablePanel;
        panel.AddComponent<MenuPanel>().Content = content;
        var looking = panel.AddComponent<K_LookingForGame>();
        looking.Animator = animator;
        looking.Label = label;
        // The launcher is the component on the online button, so the button must already have it;
        // otherwise there is nothing to fetch here.
        looking.Launcher = online.GetComponent<K_FindGameButton>();
        var cancel = MenuWidgets.Button(content, "CancelButton", "Cancel", new Vector2(0.5f, 0.3f), new Vector2(300, 110), key: "Cancel");
        cancel.Clicked += looking.Cancel;
        // OK takes the very same place as Cancel, so only one of them may be visible at a time. It
        // starts hidden, and K_LookingForGame holds both buttons so that it can exchange them.
        var ok = MenuWidgets.Button(content, "OkButton", "OK", new Vector2(0.5f, 0.3f), new Vector2(300, 110), key: "OK");
        ok.Clicked += looking.Close;
        ok.SceneObject.SetActive(false);
        looking.CancelButton = cancel;
        looking.OkButton = ok;
        var backable = panel.AddComponent<K_BackableMenu>();
        // Ties the back key to Cancel, so leaving that way ends the search just as the button
        // does.
        backable.HideButton = cancel;
        looking.BackableMenu = backable;
        // The panel starts inactive, so it is switched on before the search state is set on the
        // components it carries.
        online.Clicked += () =>
        {
            panel.SetActive(true);
            looking.SetLookingForGame();
        };
    }

    public const string TutorialPanelName = "TutorialPanel";
    public const string TutorialPromptName = "TutorialPrompt";

    /// <summary>The tutorial button with its sparkle, the slide show it opens, and the first visit's prompt.</summary>
    static void BuildTutorial(SceneObject canvas, SceneObject main)
    {
        var button = MenuWidgets.Button(main, "TutorialButton", "Tutorial", new Vector2(0.1f, 0.1f), new Vector2(300, 100), key: "Tutorial");
        var sparks = MenuWidgets.Child(button.SceneObject, "Sparks", new Vector2(1, 1), new Vector2(80, 80));
        sparks.AddComponent<Image>().Sprite = "Sparks";

        var slides = MenuWidgets.Panel(canvas, TutorialPanelName, shown: false);
        var slide = MenuWidgets.Child(slides, "Slide", new Vector2(0.5f, 0.5f), new Vector2(1400, 760)).AddComponent<Image>();
        // The container sits on the main menu and not on the slide panel, so it is active while
        // the slides are still hidden and can look after the sparkle and the prompt as well.
        var container = main.AddComponent<K_TutorialContainer>();
        // Slides are shown from this list of sprite names, so adding a slide means adding a name
        // here and a sprite to match.
        container.TutorialImages = ["Tutorial_Move", "Tutorial_Shoot", "Tutorial_Slide", "Tutorial_Jump", "Tutorial_Genzo"];
        container.ImageContainer = slide;
        container.Sparks = sparks;
        MenuWidgets.Button(slides, "NextButton", "Next", new Vector2(0.85f, 0.1f), new Vector2(300, 100), key: "Next").Clicked += container.Next;
        MenuWidgets.Button(slides, "PreviousButton", "Previous", new Vector2(0.15f, 0.1f), new Vector2(300, 100), key: "Previous").Clicked += container.Previous;
        // One click does two things: this call makes the button open the slide panel, and the
        // handler below starts the show.
        MenuWidgets.Opens(button, slides, main);
        button.Clicked += container.StartSlideShow;

        // Above the menu's buttons, so that it covers none of them (the Tutorial button it points to least of all).
        var prompt = MenuWidgets.Child(main, TutorialPromptName, new Vector2(0.5f, 0.82f), new Vector2(700, 200));
        var content = MenuWidgets.Child(prompt, "Content", new Vector2(0.5f, 0.5f), new Vector2(700, 200));
        // Only the content is hidden; the prompt object stays active with its animator and
        // MenuPanel, so the container can bring the prompt up through the animator.
        content.SetActive(false);
        content.AddComponent<Image>().Sprite = "PromptFrame";
        MenuWidgets.Localize(MenuWidgets.Label(content, "Label", "New here? See how to play.", new Vector2(0.5f, 0.72f), new Vector2(660, 90), 34), "TutorialPrompt");
        var show = MenuWidgets.Button(content, "ShowTutorialButton", "Show me", new Vector2(0.28f, 0.25f), new Vector2(300, 90), key: "ShowMe");
        var later = MenuWidgets.Button(content, "LaterButton", "Later", new Vector2(0.72f, 0.25f), new Vector2(300, 90), key: "Later");
        var animator = prompt.AddComponent<Animator>();
        animator.Controller = MenuAnimators.PromptPanel;
        prompt.AddComponent<MenuPanel>().Content = content;
        container.PromptAnimator = animator;
        later.Clicked += container.HideTutorialPrompt;
        show.Clicked += container.HideTutorialPrompt;
        // "Show me" dismisses the prompt and then clicks the Tutorial button in code, so it goes
        // the same way as a tap: the panel opens and the slide show starts. Whatever is later
        // added to that button's click applies here too.
        show.Clicked += button.Click;
    }

    /// <summary>A button to a scene; its caption's key is its caption without spaces.</summary>
    static void LevelButton(SceneObject parent, string name, string caption, Vector2 anchor, LevelIndex scene)
        => MenuWidgets.Button(parent, name, caption, anchor, key: caption.Replace(" ", "")).AddComponent<K_LevelLoadButton>().LevelToLoad = scene;

    /// <summary>The settings panel's widgets.</summary>
    static partial void BuildSettingsContent(World world, SceneObject panel);
}
