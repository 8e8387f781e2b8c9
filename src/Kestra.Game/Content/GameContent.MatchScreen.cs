/*
 * Assembles the match screen: scores, clock label, statistics, the end window with its share
 * offer, and through other Build methods the widgets, cameras and decoration. BuildMatchScreen is
 * the entry and fixes the order, because later steps use what earlier ones return: the timer goes
 * to the pause button, the score label to the end window and the versus stats to the cameras. It
 * expects the match controls and the K_Timer to be in the world already, which is why
 * BuildMatchHud and BuildMatchExtras run before it. If either is missing the screen is still
 * built, with less on it.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic;
using Kestra.Game.SocialMedia;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string MatchScreenName = "MatchScreen";
    public const string EndGameWindowName = "EndGameWindow";
    public const string EndGameLeaveButtonName = "LeaveButton";

    // In reference pixels (1920 × 1080, origin lower left): the scores and clock along the top, the end window in
    // the middle with its three buttons along its foot.
    static readonly Vector2 ClockAt = new(0, -60), MyScoreAt = new(-170, -60), TheirScoreAt = new(170, -60);
    /// <summary>
    /// Also used for the other player with x negated, so the two statistics widgets mirror each
    /// other.
    /// </summary>
    static readonly Vector2 CoinCounterAt = new(160, -60);
    static readonly Vector2 WindowSize = new(1100, 760);
    /// <summary>
    /// The buttons are 330 apart and 280 wide, which leaves 50 between neighbours.
    /// </summary>
    static readonly Vector2 LeaveButtonAt = new(-330, -290), RestartButtonAt = new(0, -290), ShareButtonAt = new(330, -290);
    static readonly Vector2 EndButtonSize = new(280, 120);

    /// <summary>The HUD's statistics, scores and clock, the end window and the rest of the match screen.</summary>
    static void BuildMatchScreen(World world)
    {
        var canvasObject = world.CreateObject(MatchScreenName);
        // The lowest of the match overlays: the end window uses 40, the waiting dialog 50 and the
        // screen fade 60.
        canvasObject.AddComponent<Canvas>().SortOrder = 20;
        var screenGroup = canvasObject.AddComponent<CanvasGroup>();
        var timer = BuildClockLabel(world, canvasObject);
        var myScore = BuildScores(canvasObject);
        BuildStatistics(canvasObject);
        BuildHudWidgets(world, canvasObject);
        var versus = BuildVersusPanel(canvasObject);
        // The pause button and its panels are bound to the timer's methods, so without a clock the
        // match has no pause button.
        if (timer is not null) BuildPause(canvasObject, timer);
        BuildEndGameWindow(world, myScore);
        BuildScreenFade(world);

        // The goal replay hides the controls and this screen's widgets.
        var controls = world.FindObject(MatchHudName);
        // Without controls the array holds this screen's group alone. With them it holds two, and
        // a CanvasGroup is added to the controls if they have none, so the cameras never get a
        // null entry.
        var groups = controls is null ? [screenGroup] : new[] { controls.GetComponent<CanvasGroup>() ?? controls.AddComponent<CanvasGroup>(), screenGroup };
        BuildMatchCameras(world, groups, versus);
        BuildMatchDecoration(world);
    }

    /// <summary>
    /// Looks up the clock that BuildMatchExtras made and gives it a label to write to. Returns
    /// null, after logging an error, when there is none; the caller must check for that.
    /// </summary>
    static K_Timer? BuildClockLabel(World world, SceneObject canvas)
    {
        var timer = world.FindObjectOfType<K_Timer>();
        if (timer is null) { Log.Error("The match scene has no clock for its label."); return null; }
        // The offset adds up to 60 + 90 = 150 below the top edge, which puts the clock under the
        // row of scores.
        var label = Widget(canvas, "ClockLabel", new Vector2(0.5f, 1), ClockAt + new Vector2(0, -90), new Vector2(220, 80));
        // The first text comes from the timer's own formatting of zero, so the label looks the
        // same before and after the first update.
        timer.GUIText = Label(label, 60, K_Timer.Label(0));
        return timer;
    }

    /// <summary>The two score labels; the first shows the local player's goals.</summary>
    static Text BuildScores(SceneObject canvas)
    {
        // Id 0 is the local player and id 1 the opponent.
        var mine = ScoreLabel(canvas, "MyScore", MyScoreAt, 0);
        var theirs = ScoreLabel(canvas, "TheirScore", TheirScoreAt, 1);
        // Each score refers to the other, so the links can be set only after both labels exist.
        mine.GetComponent<K_PlayerScore>()!.OtherScore = theirs.GetComponent<K_PlayerScore>();
        theirs.GetComponent<K_PlayerScore>()!.OtherScore = mine.GetComponent<K_PlayerScore>();
        return mine;

        static Text ScoreLabel(SceneObject canvas, string name, Vector2 at, int playerId)
        {
            var obj = Widget(canvas, name, new Vector2(0.5f, 1), at, new Vector2(120, 90));
            var label = Label(obj, 72, "0");
            obj.AddComponent<K_PlayerScore>().PlayerID = playerId;
            return label;
        }
    }

    /// <summary>
    /// Makes a statistics tracker for each player; the local one also shows coins, the opponent's
    /// has no labels.
    /// </summary>
    static void BuildStatistics(SceneObject canvas)
    {
        var mine = Widget(canvas, "MyStatistics", new Vector2(0, 1), CoinCounterAt, new Vector2(200, 70));
        var tracker = mine.AddComponent<K_StatisticsTracking>();
        tracker.OwnerPlayer = true;
        tracker.txt_coin = Label(Widget(mine, "Coins", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 70)), 48, "0");
        // Lies exactly over the other coin label and also starts as "0"; the tracker holds both,
        // one for each way of writing the number.
        tracker.txt_coins_Arabic = Label(Widget(mine, "CoinsArabic", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 70)), 48, "0");
        var theirs = Widget(canvas, "TheirStatistics", new Vector2(1, 1), new Vector2(-CoinCounterAt.X, CoinCounterAt.Y), new Vector2(200, 70));
        theirs.AddComponent<K_StatisticsTracking>().OwnerPlayer = false;
    }

    /// <summary>
    /// Builds the window shown after the match on a canvas of its own, and fills the fields of
    /// K_EndGameWindow. The score label comes from BuildScores, so the scores have to be built
    /// first.
    /// </summary>
    static void BuildEndGameWindow(World world, Text score)
    {
        var root = world.CreateObject(EndGameWindowName);
        // Order 40 lies over the match screen and its pause panels (20), and under the screen fade
        // (60).
        root.AddComponent<Canvas>().SortOrder = 40;
        var group = root.AddComponent<CanvasGroup>();
        var panel = Widget(root, "Panel", new Vector2(0.5f), Vector2.Zero, WindowSize);
        panel.AddComponent<Image>().Sprite = "end_window";
        var windowAnimator = ShowAnimator(panel);

        var window = root.AddComponent<K_EndGameWindow>();
        window.Group = group;
        window.Score = score;
        window.WindowAnimator = windowAnimator;
        window.WinLoseLabel = Label(Widget(panel, "WinLoseLabel", new Vector2(0.5f), new Vector2(0, 270), new Vector2(900, 120)), 90, "");
        // Both banners must be made before BuildWinSharing below, which puts its share offer
        // inside the win banner.
        window.WinScreen = Screen(panel, "WinScreen", "win_banner");
        window.LoseScreen = Screen(panel, "LoseScreen", "lose_banner");

        var bar = Widget(panel, "ExperienceBar", new Vector2(0.5f), new Vector2(0, 60), new Vector2(800, 50));
        var slider = bar.AddComponent<Slider>();
        // The bar displays experience and must not be dragged.
        slider.Interactable = false;
        window.ProgressBar = slider;
        window.XPLabel = Label(Widget(panel, "ExperienceLabel", new Vector2(0.5f), new Vector2(0, 0), new Vector2(600, 60)), 44, "");
        window.txt_Coins = Label(Widget(panel, "Coins", new Vector2(0.5f), new Vector2(0, -100), new Vector2(600, 70)), 56, "");

        // A child of the root and not of the window's panel, with its own animator, so it can
        // appear while the panel stays hidden.
        var autoWin = Widget(root, "AutoWinPanel", new Vector2(0.5f), new Vector2(0, 120), new Vector2(1000, 300));
        window.AutoWinAnimator = ShowAnimator(autoWin);
        window.AutoWinText = Label(Widget(autoWin, "AutoWinText", new Vector2(0.5f), Vector2.Zero, new Vector2(960, 260)), 44, "");

        window.EndGame = new AudioClip("EndGame", 2.5f);
        EndButton(panel, EndGameLeaveButtonName, LeaveButtonAt, "btn_leave").Clicked += window.OnDFClick;
        var restart = EndButton(panel, "RestartButton", RestartButtonAt, "btn_watch_ad");
        restart.Clicked += window.trywithvideo;
        // The button named RestartButton, the click on trywithvideo and the field btn_Double_Coins
        // all concern this one object, so a change to any of them affects the others.
        window.btn_Double_Coins = restart.SceneObject;
        EndButton(panel, "ShareButton", ShareButtonAt, "btn_share").Clicked += window.ShareOnFacebook;
        BuildWinSharing(root, window.WinScreen);

        static SceneObject Screen(SceneObject panel, string name, string sprite)
        {
            // The two banners share this place, 400 above the middle; half the window's height is
            // 380, so they sit across its upper edge.
            var screen = Widget(panel, name, new Vector2(0.5f), new Vector2(0, 400), new Vector2(1000, 200));
            screen.AddComponent<Image>().Sprite = sprite;
            screen.SetActive(false);
            return screen;
        }

        // Returns the button without a handler; the caller binds Clicked to a method of the
        // window.
        static Button EndButton(SceneObject panel, string name, Vector2 at, string sprite)
        {
            var obj = Widget(panel, name, new Vector2(0.5f), at, EndButtonSize);
            obj.AddComponent<Image>().Sprite = sprite;
            return obj.AddComponent<Button>();
        }
    }

    /// <summary>
    /// The win screen's share offer: its button opens the share panel (paying the share bonus, once per match, as
    /// the window's own share button does), or the no-connection panel when the device is offline.
    /// </summary>
    static void BuildWinSharing(SceneObject root, SceneObject winScreen)
    {
        var caption = MenuWidgets.Localize(Label(Widget(winScreen, "ShareWinCaption", new Vector2(0.5f), new Vector2(-200, -60), new Vector2(500, 60)), 36, "Share your win!"), "ShareYourWin");
        var shareButton = MenuWidgets.Button(winScreen, "ShareWinButton", "Share", new Vector2(0.5f), new Vector2(260, 80), key: "Share");
        shareButton.RectTransform.AnchoredPosition = new Vector2(250, -60);
        // Sits on the root, which stays active, while the win screen that carries FacebookWin_Game
        // starts inactive.
        var share = root.AddComponent<FacebookSp>();
        var wins = winScreen.AddComponent<FacebookWin_Game>();
        // Both languages get the same two objects, since the caption and the button translate
        // themselves; hiding the set for one language hides it for the other too.
        wins.Win_English = wins.Win_Arabic = [caption.SceneObject, shareButton.SceneObject];

        // The two covers are made after the window's panel and on the same root, so they lie over
        // it and take the taps meant for its buttons.
        var shared = Cover(root, "SharePanel");
        MenuWidgets.Localize(Label(Widget(shared, "Shared", new Vector2(0.5f), new Vector2(0, 80), new Vector2(900, 100)), 56, "Shared!"), "SharedBonus");
        share.txt_score_match = Label(Widget(shared, "Coins", new Vector2(0.5f), new Vector2(0, -20), new Vector2(600, 80)), 48, "");
        MenuWidgets.Button(shared, "CloseShareButton", "OK", new Vector2(0.5f), new Vector2(260, 100), key: "OK").RectTransform.AnchoredPosition = new Vector2(0, -140);
        // The button made above is found again by its name, so the two strings must stay equal or
        // the lookup fails while building.
        shared.Transform.Find("CloseShareButton")!.SceneObject.GetComponent<Button>()!.Clicked += share.close;
        shared.SetActive(false);
        share.panel_ShareFacebook = shared;

        var offline = Cover(root, "NoConnectionPanel");
        MenuWidgets.Localize(Label(Widget(offline, "Message", new Vector2(0.5f), new Vector2(0, 40), new Vector2(900, 100)), 48, "No connection."), "NoConnection");
        var ok = MenuWidgets.Button(offline, "CloseNoConnectionButton", "OK", new Vector2(0.5f), new Vector2(260, 100), key: "OK");
        ok.RectTransform.AnchoredPosition = new Vector2(0, -100);
        // Closes the panel directly; unlike the share panel it needs no call to the share
        // component.
        ok.Clicked += () => offline.SetActive(false);
        offline.SetActive(false);
        share.NoConnection = offline;
        // Bound after the share component has received both panels and its coin label, so a click
        // finds them in place.
        shareButton.Clicked += share.ShareFacebook;
    }

    /// <summary>An animator that waits hidden until its "Show" trigger, on real time so it plays in a frozen game.</summary>
    static Animator ShowAnimator(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = HudAnimators.Show;
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        return animator;
    }

    /// <summary>
    /// Puts centred text on the given object itself, so the object's size and place are the
    /// label's. Callers pass a new Widget for a separate label, or an existing one, such as the
    /// goal announcement, to write on it. The returned Text is what the behaviours keep to change
    /// the content later.
    /// </summary>
    static Text Label(SceneObject obj, int size, string text)
    {
        var label = obj.AddComponent<Text>();
        label.FontSize = size;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Content = text;
        return label;
    }
}
